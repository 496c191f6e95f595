using DipDye;

// Before anything else: a quit signal during the start must end the game as cleanly as a later one.
using var signals = QuitSignals.Install();
var (options, message, exitCode) = CommandLine.Parse(args);
if (options is null)
{
    (exitCode == ExitCodes.Done ? Console.Out : Console.Error).WriteLine(message);
    return exitCode;
}

try
{
    return GameRunner.Run(options, signals);
}
catch (Exception ex)
{
    Console.Error.WriteLine("dipdye crashed: " + ex);
    return ExitCodes.Crashed;
}
