/*
 * Reads the output folder and optional sheet path, then has Forge.Run produce everything.
 */
using DipDye.AssetForge;

// dotnet run --project tools/AssetForge -- --out app/Resources [--sheet docs/contact-sheet.png]
string? outDir = null;
string? sheet = null;
// Stops one short so args[i + 1] exists; a trailing option without value is ignored.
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
}
if (outDir is null)
{
    Console.Error.WriteLine("usage: AssetForge --out DIR [--sheet FILE]");
    return 2;
}
Forge.Run(outDir, ForgeScope.Everything, sheet);
Console.WriteLine("forged into " + Path.GetFullPath(outDir));
return 0;
