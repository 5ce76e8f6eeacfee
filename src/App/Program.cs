/*
 * Passes the arguments to GameRunner.Run and returns its result as exit code.
 */
namespace Knotless.App;

public static class Program
{
    public static int Main(string[] args) => GameRunner.Run(args, ConsoleWriter.Out, ConsoleWriter.Error);
}
