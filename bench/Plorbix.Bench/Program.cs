using BenchmarkDotNet.Running;

namespace Plorbix.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Plorbix.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Plorbix.Bench -- --cursor-side-by-side [ROUNDS]
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--cursor-side-by-side")
        {
            CursorBench.SideBySide(args.Length > 1 ? int.Parse(args[1]) : 30);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
