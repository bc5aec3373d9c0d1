/*
 * Picks one hand-written bench by the first argument and returns its exit code, or leaves the
 * arguments to BenchmarkDotNet. The tests run top to bottom and the first match wins, so narrower
 * patterns stand above wider ones. Left-out figures take the defaults written here, and a figure
 * that is not an integer throws.
 */
using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Encore.Bench -- --filter '*'
if (args is [Encore.Bench.BareRaylibWindow.Argument, var font]) return Encore.Bench.BareRaylibWindow.Run(font);
if (args is [Encore.Bench.InputLatency.Argument, ..]) return Encore.Bench.InputLatency.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300);
// InputLatency.Run starts this mode as a child process and reads its standard output as times.
if (args is [Encore.Bench.InputLatency.SenderArgument, var count]) return Encore.Bench.InputLatency.Send(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
// Must stay above the plain store bench, which would parse the second word as a number and throw;
// here the count is therefore args[2].
if (args is [Encore.Bench.WorldStoreBench.Argument, Encore.Bench.WorldCostBench.Argument, ..]) return Encore.Bench.WorldCostBench.Run(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1000, args.Length > 3 ? args[3] : null);
if (args is [Encore.Bench.WorldStoreBench.Argument, Encore.Bench.WorldStoreBench.OnlineArgument, ..]) return Encore.Bench.WorldStoreBench.RunOnline(args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1000);
if (args is [Encore.Bench.WorldStoreBench.Argument, ..]) return Encore.Bench.WorldStoreBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
if (args is [Encore.Bench.HallChatBench.Argument, ..]) return Encore.Bench.HallChatBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200);
// The default 30 gives 31 samples, minute 0 included.
if (args is [Encore.Bench.RoundTripSoak.Argument, ..]) return Encore.Bench.RoundTripSoak.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
if (args is [Encore.Bench.DanceReportBench.Argument, ..]) return Encore.Bench.DanceReportBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 400, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 21_000);
if (args is [Encore.Bench.FirstRunCopyBench.Argument, ..]) return Encore.Bench.FirstRunCopyBench.Run(args.Length > 1 ? args[1] : null);
// A bench word whose pattern failed, such as the bare window without its font, also lands here.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
