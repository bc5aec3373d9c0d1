using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Encore.Bench -- --filter '*'
if (args is [Encore.Bench.BareRaylibWindow.Argument, var font]) return Encore.Bench.BareRaylibWindow.Run(font);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
