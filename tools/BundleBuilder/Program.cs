/*
 * Passes the arguments to Cli.Run and returns its result as exit code.
 */
using Knotless.BundleBuilder;

return Cli.Run(args, Console.Out, Console.Error);
