using BenchmarkDotNet.Running;

namespace Plorbix.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Plorbix.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
