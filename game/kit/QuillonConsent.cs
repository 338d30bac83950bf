using Gatehouse.Host;

namespace Gatehouse.Game.Kit;

/// <summary>The player's analytics answer, kept in the stored settings under the kit's own key.</summary>
public static class QuillonConsent
{
    public const string Key = "QuillonAnalyticsConsent";

    public enum Answer { NotAsked = 0, Yes = 1, No = 2 }

    public static Answer Current => Settings.GetInt(Key) switch
    {
        1 => Answer.Yes,
        2 => Answer.No,
        _ => Answer.NotAsked,
    };

    public static void Give(bool yes)
    {
        Settings.SetInt(Key, yes ? (int)Answer.Yes : (int)Answer.No);
        Log.Info(yes ? "consent analytics yes" : "consent analytics no");
    }
}
