/*
 * Runs the bash script .ci/summary on a temporary solution and checks its exit code, the last line
 * of its output and its error text. Solution must run first: it writes the project files and
 * creates the out folder that Results then fills with one .trx file per test project. Summarize
 * passes the script that folder, the solution path and the exit code of the test command. xUnit
 * builds a new instance for each test case, so no two cases share a folder.
 */
using System.Diagnostics;

namespace Knotless.EndToEnd;

/// <summary>.ci/summary, the last line of a CI run, on made-up result files.</summary>
public sealed class CiSummaryTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("knotless-ci-").FullName;

    private static string Script
    {
        get
        {
            // Climbs from the test binaries towards the root; Parent is null at the root, which
            // ends the loop and leads to the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, ".ci", "summary");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }

            throw new FileNotFoundException(".ci/summary was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A solution of two test projects (one with its own assembly name) and a library.</summary>
    private string Solution()
    {
        void Project(string path, string body)
        {
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, body);
        }

        Project("src/Lib/Lib.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\"></Project>");
        Project("tests/A/A.csproj", "<Project><PropertyGroup><AssemblyName>Knotless.A</AssemblyName><IsTestProject>true</IsTestProject></PropertyGroup></Project>");
        // B has no AssemblyName, so its results carry the project file's name, and its
        // IsTestProject stands on a line of its own, unlike A's.
        Project("tests/B/B.csproj", "<Project><PropertyGroup>\n    <IsTestProject>true</IsTestProject>\n  </PropertyGroup></Project>");
        var solution = Path.Combine(folder, "S.slnx");
        File.WriteAllText(solution, """
            <Solution>
              <Project Path="src/Lib/Lib.csproj" />
              <Project Path="tests/A/A.csproj" />
              <Project Path="tests/B/B.csproj" />
            </Solution>
            """);
        Directory.CreateDirectory(Path.Combine(folder, "out"));
        return solution;
    }

    private void Results(string name, string assembly, int total, int executed, int passed, int failed)
    {
        // The storage path is lower-cased, so Knotless.A appears as knotless.a.dll and must be
        // matched to its project regardless of case. notExecuted stays 0 even when tests are
        // skipped: only total minus executed shows them.
        File.WriteAllText(Path.Combine(folder, "out", name + ".trx"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <TestRun xmlns="http://microsoft.com/schemas/VisualStudio/TeamTest/2010">
              <ResultSummary outcome="Completed">
                <Counters total="{total}" executed="{executed}" passed="{passed}" failed="{failed}" error="0" timeout="0" aborted="0" inconclusive="0" notExecuted="0" />
              </ResultSummary>
              <TestDefinitions>
                <UnitTest name="T" storage="/x/bin/debug/net10.0/{assembly.ToLowerInvariant()}.dll" />
              </TestDefinitions>
            </TestRun>
            """);
    }

    private (int Exit, string Last, string Errors) Summarize(string solution, int testExit = 0)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Script, Path.Combine(folder, "out"), solution, testExit.ToString() })
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        // Standard output is drained in the background while standard error is read; reading one
        // to its end first could hang once the script filled the other's pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        var lines = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (process.ExitCode, lines.LastOrDefault() ?? "", errors);
    }

    [Fact]
    public void Every_project_passing_is_a_green_run()
    {
        var solution = Solution();
        Results("a", "Knotless.A", 3, 3, 3, 0);
        Results("b", "B", 2, 2, 2, 0);
        var (exit, last, errors) = Summarize(solution);
        Assert.True(exit == 0, errors);
        Assert.Equal("5 passed, 0 failed, 0 skipped", last);
    }

    /// <summary>
    /// Project B adds 2 passes to each row. In the first, 4 total less 3 executed gives 1 skipped,
    /// which alone fails the run. In the last, no test failed but the command returned 1, and that
    /// counts as 1 failure.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 3, 0, 0, "5 passed, 0 failed, 1 skipped", "skipped")]
    [InlineData(3, 3, 2, 1, 0, "4 passed, 1 failed, 0 skipped", "")]
    [InlineData(3, 3, 3, 0, 1, "5 passed, 1 failed, 0 skipped", "exit 1")]
    public void A_skipped_or_failed_test_or_a_failed_test_command_fails_the_run(int total, int executed, int passed, int failed, int testExit, string expected, string said)
    {
        var solution = Solution();
        Results("a", "Knotless.A", total, executed, passed, failed);
        Results("b", "B", 2, 2, 2, 0);
        var (exit, last, errors) = Summarize(solution, testExit);
        Assert.NotEqual(0, exit);
        Assert.Equal(expected, last);
        Assert.Contains(said, errors);
    }

    [Fact]
    public void A_test_project_without_results_counts_as_failed()
    {
        var solution = Solution();
        Results("a", "Knotless.A", 3, 3, 3, 0);
        // B's missing results and the exit code of 1 together count as one failure, not two.
        var (exit, last, errors) = Summarize(solution, 1);
        Assert.NotEqual(0, exit);
        Assert.Equal("3 passed, 1 failed, 0 skipped", last);
        Assert.Contains("tests/B/B.csproj", errors);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
