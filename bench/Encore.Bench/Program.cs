using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Encore.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
