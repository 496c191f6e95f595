/*
 * Reads the command line and does one or both of two jobs: it draws the icon to a PNG, then forges
 * the resources into a folder. The exit code is 2 when neither output is named.
 */
using DipDye.AssetForge;

// dotnet run --project tools/AssetForge -- --out app/Resources [--sheet docs/contact-sheet.png]
// dotnet run --project tools/AssetForge -- --icon FILE.png   (the desktop icon, for the packages)
string? outDir = null;
string? sheet = null;
string? icon = null;
// Stops one short so that args[i + 1] exists; a flag in last place is ignored.
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--out")
    {
        outDir = args[i + 1];
    }
    else if (args[i] == "--sheet")
    {
        sheet = args[i + 1];
    }
    else if (args[i] == "--icon")
    {
        icon = args[i + 1];
    }
}
if (icon is not null)
{
    using var picture = AppIcon.Draw();
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(icon))!);
    File.WriteAllBytes(icon, Pictures.Png(picture));
    Console.WriteLine("forged the icon into " + Path.GetFullPath(icon));
    if (outDir is null)
    {
        return 0;
    }
}
if (outDir is null)
{
    Console.Error.WriteLine("usage: AssetForge --out DIR [--sheet FILE] | --icon FILE");
    return 2;
}
Forge.Run(outDir, ForgeScope.Everything, sheet);
Console.WriteLine("forged into " + Path.GetFullPath(outDir));
return 0;
