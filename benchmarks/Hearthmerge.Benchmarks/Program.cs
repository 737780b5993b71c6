/*
 * Runs a custom session when the first argument matches its command, returning that session's exit
 * code; otherwise hands over to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Hearthmerge.Benchmarks.Play;

namespace Hearthmerge.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == PlaySession.Command) return PlaySession.Run(args[1..]);
        if (args.Length > 0 && args[0] == AnalyticsBenchmark.Command) return AnalyticsBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == JournalSession.Command) return JournalSession.Run(args[1..]);
        if (args.Length > 0 && args[0] == JournalSession.DigestCommand) return JournalSession.PrintDigest(args[1..]);
        // The arguments go in whole, as no command word was matched; the returned summaries are
        // dropped, so the exit code is 0.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
