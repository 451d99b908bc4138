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

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        var d = _direct;
        for (int i = 0; i < d.Length; i++) d[i]();
    }

    [Benchmark]
    public void EventList() => _list.Invoke();
}
