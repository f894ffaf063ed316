/*
 * Times the tween, scheduler and main-thread queue work of one 1/60 s frame on a headless host.
 * Setup creates a load that does not run out, so successive measurements find the same number of
 * tweens and coroutines.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>The services' share of a frame: 50 endless tweens on nodes, 20 waiting coroutines, a repeat.</summary>
[MemoryDiagnoser]
public class ServicesFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 50; i++)
        {
            var node = new Node("N" + i, _host.Scene.Root);
            // Durations run from 1.00 to 1.49 s, so the tweens drift apart instead of turning
            // round in the same frame.
            node.AnchorMoveTo(new Vector2(i, 100), 1 + i * 0.01).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }
        var wait = new WaitSeconds(0.5);
        for (var i = 0; i < 20; i++) Scheduler.Start(Waiting(wait));
        Scheduler.Repeat(0.25, static () => { });
        _host.Tick(120);
    }

    private static IEnumerator Waiting(WaitSeconds wait)
    {
        while (true) yield return wait;
    }

    [Benchmark]
    public void TweensAndScheduler()
    {
        Tweens.Step(1 / 60.0, 1 / 60.0);
        Scheduler.Main.Step();
        MainThread.Drain();
    }
}
