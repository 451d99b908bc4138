using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Lockbox.Platform.Events;
using Lockbox.Platform.Hosting;
using Lockbox.Platform.Scene;

namespace Lockbox.Bench;

/// <summary>
/// Firing a bound event list of four entries (two without an argument, two with a fixed integer) against calling
/// the same compiled delegates from a loop over an array, with the arguments bound the same way. A loop keeps the
/// call site shared, like the list's, so the JIT cannot turn the baseline into four inlined bodies.
/// </summary>
[MemoryDiagnoser]
public class EventListBench
{
    public class Counter : Component
    {
        public int Count;
        public void hit() => Count++;
        public void add(int n) => Count += n;
    }

    private EventList _list = null!;
    private Action[] _direct = null!;
    private Counter _counter = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchHosts.New().Build(e => _counter = e.CreateObject("Counter").AddComponent<Counter>());
        _list = new EventList().Add(_counter, "hit").Add(_counter, "add", 2).Add(_counter, "hit").Add(_counter, "add", 3);
        var hit = typeof(Counter).GetMethod(nameof(Counter.hit))!.CreateDelegate<Action>(_counter);
        var add = typeof(Counter).GetMethod(nameof(Counter.add))!.CreateDelegate<Action<int>>(_counter);
        _direct = [hit, () => add(2), hit, () => add(3)];
    }

    // Neither side is inlined into a caller's loop, as BenchmarkDotNet calls each through a delegate.
    [Benchmark(Baseline = true)]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Direct()
    {
        var d = _direct;
        for (int i = 0; i < d.Length; i++) d[i]();
    }

    [Benchmark]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void EventList() => _list.Invoke();

    /// <summary>
    /// Short rounds of each side in turn (the machine is shared: each pair sees the same load), after a warm-up; prints
    /// each side's median time per firing and the median of the pairs' ratios.
    /// </summary>
    public static int PrintRatio(int rounds)
    {
        var bench = new EventListBench();
        bench.Setup();
        const int Calls = 200_000;
        var direct = new List<double>();
        var list = new List<double>();
        var ratios = new List<double>();
        for (int r = -30; r < rounds; r++)
        {
            bool listFirst = (r & 1) == 0;
            double l = listFirst ? TimeList(bench) : 0, d = TimeDirect(bench);
            if (!listFirst) l = TimeList(bench);
            if (r < 0) continue; // the first rounds only warm the code up
            direct.Add(d);
            list.Add(l);
            ratios.Add(l / d);
        }
        Console.WriteLine($"eventlist_ns {Median(list):0.00} direct_ns {Median(direct):0.00} ratio {Median(ratios):0.000} " +
                          $"(medians of {rounds} pairs; counter {bench._counter.Count})");
        return 0;

        // Two loops written out, so that neither side pays a delegate call of the timing's own.
        static double TimeDirect(EventListBench b)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < Calls; i++) b.Direct();
            return sw.Elapsed.TotalNanoseconds / Calls;
        }

        static double TimeList(EventListBench b)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < Calls; i++) b.EventList();
            return sw.Elapsed.TotalNanoseconds / Calls;
        }

        static double Median(List<double> xs)
        {
            xs.Sort();
            return xs[xs.Count / 2];
        }
    }
}
