if (args.Length > 0 && args[0] == "--alloc-trace")
    return Turfline.Bench.Match.AllocationTrace.Run(args.Length > 1 ? int.Parse(args[1]) : 36_000,
        args.Skip(2).Select(int.Parse).ToHashSet());

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
