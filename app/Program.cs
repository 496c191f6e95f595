/*
 * Parses the command line, then prints the parser's message or runs the game, returning an exit
 * code.
 */
using DipDye;

var (options, message, exitCode) = CommandLine.Parse(args);
if (options is null)
{
    (exitCode == ExitCodes.Done ? Console.Out : Console.Error).WriteLine(message);
    return exitCode;
}

try
{
    return GameRunner.Run(options);
}
catch (Exception ex)
{
    Console.Error.WriteLine("dipdye crashed: " + ex);
    return ExitCodes.Crashed;
}
