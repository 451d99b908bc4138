using BenchmarkDotNet.Running;
using Lockbox.Bench;

// "eventlist-ratio [ROUNDS]" times the event list against direct calls in one process, interleaved, and prints the
// median ratio (quicker than a BenchmarkDotNet run, and steadier on a shared machine); anything else goes to
// BenchmarkDotNet.
if (args is ["eventlist-ratio", ..])
    return EventListBench.PrintRatio(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 201);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
