using DipDye;
using DipDye.Platform;

var (options, message, exitCode) = CommandLine.Parse(args);
if (options is null)
{
    (exitCode == 0 ? Console.Out : Console.Error).WriteLine(message);
    return exitCode;
}

try
{
    return GameRunner.Run(options);
}
catch (Exception ex)
{
    Console.Error.WriteLine("dipdye crashed: " + ex);
    return 70;
}
