/*
 * Measures one Device.Step over a loaded scene of 100 or 1000 objects, where each object counts
 * frames and some also keep a timed routine waiting.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Bhabhi.Engine;

namespace Bhabhi.Benchmarks;

/// <summary>What one headless frame costs with a table-sized scene: the bots and tests run thousands.</summary>
[MemoryDiagnoser]
public class DeviceFrameBenchmark
{
    private sealed class Ticker : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    private sealed class Waiter : Component
    {
        protected internal override void OnStart() => StartRoutine(Loop());
        /// <summary>
        /// The loop has no end, so the waits keep recurring for as long as the benchmark steps.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true) yield return new WaitSeconds(0.25f);
        }
    }

    private Device _device = null!;

    [Params(100, 1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _device = new Device("bench");
        _device.Scenes.Registry.Add("Bench", (_, _) =>
        {
            for (int i = 0; i < Objects; i++)
            {
                var o = new SceneObject("o" + i);
                o.AddComponent<Ticker>();
                // Indexes 0, 10, 20 and so on get a Waiter: 10 of 100 objects, or 100 of 1000.
                if (i % 10 == 0) o.AddComponent<Waiter>();
            }
        });
        _device.Scenes.LoadSceneNow(0);
        // One step here keeps first-frame work out of the measured calls.
        _device.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _device.Dispose();

    [Benchmark]
    public void Frame() => _device.Step();
}
