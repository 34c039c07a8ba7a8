/*
 * Runs NavBench with 200 queries, or the number in NAV_BENCH_QUERIES if it parses, and expects two
 * exact lines of its report to state zero bytes.
 */
using Xunit.Abstractions;

namespace Nest.Tests.Navigation;

public class NavBenchTests(ITestOutputHelper output)
{
    [Fact]
    public void Bench_level_bakes_and_steps_without_allocating()
    {
        List<string> lines = NavBench.Run(int.TryParse(Environment.GetEnvironmentVariable("NAV_BENCH_QUERIES"), out int q) ? q : 200, 100);
        foreach (string l in lines) output.WriteLine(l);
        Assert.Contains("nav.agents_step_alloc_bytes 0 bytes", lines);
        Assert.Contains("nav.path_alloc_bytes 0 bytes", lines);
    }
}
