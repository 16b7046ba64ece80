// Picks the run by the first argument: a named mode calls its Run method and returns its result as
// the exit code, and anything else goes to BenchmarkDotNet's switcher with the arguments
// untouched.
if (args.Length > 0 && args[0] == "--alloc-trace")
    return Turfline.Bench.Match.AllocationTrace.Run(args.Length > 1 ? int.Parse(args[1]) : 36_000,
        args.Skip(2).Select(int.Parse).ToHashSet());

if (args.Length > 0 && args[0] == "--match-hash")
    return Turfline.Bench.Match.MatchHash.Run(args.Length > 1 ? int.Parse(args[1]) : 1, args.Length > 2 ? int.Parse(args[2]) : 50,
        args.Length > 3 && args[3] == "drawn");

// The "or" belongs to the pattern, so the length test guards both flags; with fewer than five
// arguments they fall through to the switcher.
if (args.Length > 4 && args[0] is "--play-stats" or Turfline.Bench.Match.PlayStats.workerFlag)
    return Turfline.Bench.Match.PlayStats.Run(args);

if (args.Length > 0 && args[0] == "--fresh-match")
    return Turfline.Bench.Match.FreshMatch.Run(args.Length > 1 ? int.Parse(args[1]) : 1);

if (args.Length > 0 && args[0] == "--warm-frames")
    return Turfline.Bench.Match.WarmFrames.Run(args.Length > 1 ? int.Parse(args[1]) : 20_000,
        args.Length > 2 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 300);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
