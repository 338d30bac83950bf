using Gatehouse.Host;

namespace Gatehouse.Game.Scripting;

/// <summary>An empty marker the scene data place where a story ends.</summary>
public sealed class endStory : Component
{
}
