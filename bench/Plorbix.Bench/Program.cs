using BenchmarkDotNet.Running;

namespace Plorbix.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Plorbix.Bench -- --filter '*'
    // dotnet run -c Release --project bench/Plorbix.Bench -- --cursor-side-by-side [ROUNDS]
    // dotnet run -c Release --project bench/Plorbix.Bench -- --focus-side-by-side [ROUNDS]
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "--cursor-side-by-side" or "--focus-side-by-side")
        {
            int rounds = args.Length > 1 ? int.Parse(args[1]) : 30;
            if (args[0] == "--cursor-side-by-side") CursorBench.SideBySideRun(rounds);
            else FocusBench.SideBySideRun(rounds);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
