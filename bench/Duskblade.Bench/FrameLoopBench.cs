using System.Collections;
using Duskblade.Engine;
using Duskblade.Engine.Objects;
using Duskblade.Engine.Sequences;

namespace Duskblade.Bench;

/// <summary>
/// What the frame loop itself costs: a crowd of idle components, and a crowd of running
/// sequences, stepped at 60 frames a second (so some frames carry a fixed step and some do not).
/// </summary>
public sealed class FrameLoopBench : IBenchmark
{
    public string Name => "frameloop";

    /// <summary>Overrides the per-frame calls with trivial work, like a component waiting for something to happen.</summary>
    private sealed class Idle : Component
    {
        public int Frames;
        public int Steps;
        protected override void FixedUpdate() => Steps++;
        protected override void Update() => Frames++;
    }

    private sealed class Sequencer : Component
    {
        private static readonly WaitGameSeconds Tick = new(0.05f);
        public int Laps;

        public IEnumerator Loop(bool timed)
        {
            while (true)
            {
                Laps++;
                yield return timed ? Tick : null;
            }
        }
    }

    public void Run(BenchOptions options)
    {
        const float dt = 1f / 60f;

        var idle = new World();
        for (int i = 0; i < 10_000; i++) idle.CreateObject("idle" + i).AddComponent<Idle>();
        Report("10,000 objects with an idle component", Harness.MeasureFrames(() => idle.Step(dt), options.Warmup, options.Frames), options.Frames);

        var seq = new World();
        for (int i = 0; i < 1_000; i++)
        {
            var c = seq.CreateObject("seq" + i).AddComponent<Sequencer>();
            c.StartSequence(c.Loop(timed: i % 2 == 1));
        }
        Report("1,000 running sequences (half yield null, half a cached WaitGameSeconds)", Harness.MeasureFrames(() => seq.Step(dt), options.Warmup, options.Frames), options.Frames);

        var both = new World();
        for (int i = 0; i < 10_000; i++) both.CreateObject("idle" + i).AddComponent<Idle>();
        for (int i = 0; i < 1_000; i++)
        {
            var c = both.CreateObject("seq" + i).AddComponent<Sequencer>();
            c.StartSequence(c.Loop(timed: i % 2 == 1));
        }
        Report("both together", Harness.MeasureFrames(() => both.Step(dt), options.Warmup, options.Frames), options.Frames);
    }

    private static void Report(string what, FrameFigures figures, int frames) =>
        Console.WriteLine($"  {what}: {figures} ({figures.BytesPerFrame * frames:0} B over {frames} timed frames)");
}
