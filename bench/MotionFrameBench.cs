/*
 * Setup builds the path, figures and tweens once and runs 120 frames; Frame then advances that one
 * engine, so walkers and tweens go on from where the previous call left them until Cleanup
 * disposes it.
 */
using BenchmarkDotNet.Attributes;
using Gatehouse.Game.Actors;
using Gatehouse.Host;
using Gatehouse.Host.Figures;
using Gatehouse.Host.Paths;
using Gatehouse.Host.Tweening;

namespace Gatehouse.Bench;

/// <summary>One frame of a busy cut scene: 60 jointed figures walking looping paths, 40 seated or idle ones, 20 running tweens.</summary>
[MemoryDiagnoser]
public class MotionFrameBench
{
    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        var path = new GameObject("path");
        for (int i = 0; i < 8; i++)
        {
            // Eight points 45 degrees apart on a circle of radius 20: i = 2 is a quarter turn, so
            // about (20, 0, 0).
            float a = i * MathF.Tau / 8;
            new GameObject("p" + i, path).Transform.Position = new Vector3(MathF.Sin(a) * 20, 0, MathF.Cos(a) * 20);
        }
        for (int i = 0; i < 60; i++)
        {
            var fig = MissionFigures.Pedestrian("walker" + i, i, new Vector3(i * 0.5f, 0, 0));
            var mover = fig.AddComponent<PathMover>();
            mover.Path = path.Transform;
            mover.Loop = true;
            // Spreads the walkers around the ring: points 0 to 3 get eight each, 4 to 7 get seven.
            mover.StartPoint = i % 8;
            mover.IdleState = "Idle";
        }
        for (int i = 0; i < 40; i++)
        {
            var fig = MissionFigures.Soldier("still" + i, new Vector3(i, 0, 30));
            fig.GetComponent<Gatehouse.Host.Animation.Animator>()!.Play(i % 2 == 0 ? "Sitting" : "Idle3");
        }
        // A time of 1e6 s outlasts the frames timed, so the tweens keep running instead of
        // finishing and dropping out of the load.
        for (int i = 0; i < 20; i++)
            Tween.MoveTo(new GameObject("button" + i), TweenArgs.Hash("y", 100f, "time", 1e6f, "islocal", true, "easeType", "easeInOutSine"));
        for (int i = 0; i < 120; i++) _engine.RunFrame(1 / 60f); // warm: starts done, walks begun, blends settled
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Description = "frame: 100 animated figures (60 on paths), 20 tweens")]
    public void Frame() => _engine.RunFrame(1 / 60f);
}
