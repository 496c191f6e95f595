/*
 * Builds the game's assets by playing each level's solution and writing the result as PNG pictures
 * and JSON descriptions. Run drives one instance: ForgeAll walks the generic levels, then the
 * cities, and ForgeLevel forges the stencils, paints the target, checks it and writes the files.
 * Two collections carry state between levels: a stencil cache, so a shared stencil is written
 * once, and the list of goal pictures that the contact sheet draws at the end. A failed check
 * throws and ends the run, leaving the files already written in place.
 */
using System.Text.Json;
using DipDye.Game;
using DipDye.Platform;
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>How much to forge: everything, or the first few levels and cities (quick checks).</summary>
public sealed record ForgeScope(int Levels = 41, int Cities = 12, bool Scenery = true)
{
    public static ForgeScope Everything { get; } = new();
}

/// <summary>
/// Writes every authored asset under a resources folder. Pure function of the code: fixed order, no
/// clock, no randomness, so two runs give the same bytes.
/// </summary>
public sealed class Forge
{
    /// <summary>A state before the last paint must miss the goal by more than a passing share (the default 100 - 99.99).</summary>
    public const float PassShare = 100f - 99.99f;

    private const int GoalSize = 512;

    /// <summary>
    /// Root folder that Write joins in front of every relative asset path.
    /// </summary>
    private readonly string _out;
    /// <summary>
    /// Keyed by stencil name, so names must be unique: a second definition with a known name gets
    /// the first one's stencil and its own picture is never drawn.
    /// </summary>
    private readonly Dictionary<string, Stencil> _stencils = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the goal bitmaps in forging order until the contact sheet is drawn, so ForgeLevel must
    /// not dispose them.
    /// </summary>
    private readonly List<(string Name, SKBitmap Goal)> _sheet = [];

    /// <summary>Ids by a fixed list, so a partial forge writes the same stencils as a full one.</summary>
    private static readonly List<string> StencilIds =
    [
        StencilCatalogue.Egg.Name,
        .. StencilCatalogue.Generic.Select(s => s.Name),
        CityDesign.Eyes.Name, CityDesign.Smile.Name, CityDesign.Cheeks.Name, CityDesign.Collar.Name,
        .. CityDesign.All.SelectMany(c => new[] { c.LandmarkTop.Name, c.LandmarkBottom.Name, c.HatStencil.Name }),
    ];

    private Forge(string outDir) => _out = outDir;

    /// <summary>
    /// The contact sheet has to come after ForgeAll, which fills the list it draws from.
    /// </summary>
    public static void Run(string outDir, ForgeScope scope, string? contactSheet = null)
    {
        var forge = new Forge(outDir);
        forge.ForgeAll(scope);
        if (contactSheet is not null)
        {
            forge.WriteContactSheet(contactSheet);
        }
    }

    private void ForgeAll(ForgeScope scope)
    {
        // Forged explicitly because levels refer to the egg stencil only by its path and never
        // pass it through StencilFor.
        StencilFor(StencilCatalogue.Egg);
        // Take accepts a number larger than the list, and the position in the list becomes the
        // number in the asset name.
        var levels = GenericLevels.All.Take(scope.Levels).ToList();
        for (int i = 0; i < levels.Count; i++)
        {
            ForgeLevel("Levels/Level" + i, LevelType.GenericLevel, levels[i], "1024Textures/level_" + i, "Level " + i);
        }
        // Describes the full list whatever the scope: after forging only three levels, levelsCount
        // is still 41. The test levels are zero-based, so 40 is the last one.
        var all = new AllLevels { easyLevels = GenericLevels.EasyLevels, testLevels = [0, 1, 20, 40], levelsCount = GenericLevels.All.Count };
        WriteJson("Catalogue/AllLevels", all, LevelJsonContext.Default.AllLevels);

        var cities = CityDesign.All.Take(scope.Cities).ToList();
        foreach (var city in cities)
        {
            ForgeCity(city, scope.Scenery);
        }
        WriteJson("Catalogue/AllCities", new AllCities { CityNames = [.. CityDesign.All.Select(c => c.Asset)] }, LevelJsonContext.Default.AllCities);

        var plain = PaintSurface.CreateEggTexture();
        plain.Fill(PaintColors.Of(BucketColor.Egg));
        WritePng("1024Textures/DefaultTexture", Pictures.FromTexture(plain));
        WritePng("Textures/FinalCalculation", Pictures.Draw(1024, 1024, c => c.Clear(SKColors.Black)));
        // These paths go straight to Write, which adds no extension, unlike WritePng and
        // WriteJson.
        foreach (var (path, bytes) in Sound.SoundForge.All())
        {
            Write(path, bytes);
        }
        if (scope.Scenery)
        {
            for (int i = 0; i < Buyers.Count; i++)
            {
                WritePng("MarketUI/Sprites/Avatars/Avatar" + i, Buyers.Face(i));
            }
        }
    }

    private void ForgeCity(CityDesign city, bool scenery)
    {
        // Folders and art use Asset, while target textures and captions use Display; the two
        // differ for New York, whose texture names therefore contain a space.
        string folder = "Levels/Cities/" + city.Asset + "/";
        var landmark = ForgeLevel(folder + "LandMark", LevelType.LandmarkLevel, city.LandmarkLevel, "1024Textures/LandMarkTexture/level_" + city.Display + "LandMark", city.Display);
        ForgeLevel(folder + "Character", LevelType.CharacterLevel, city.EasyCharacter, "1024Textures/CharacterTexture/level_" + city.Display + "3D", city.Display + " friend");
        ForgeLevel(folder + "HardCharacter", LevelType.HardCharacterLevel, city.HardCharacter, "1024Textures/CharacterTextureHard/level_" + city.Display + "Hard", city.Display + " star");
        string art = "Cities/Art/" + city.Asset + "/";
        if (scenery)
        {
            WritePng(art + "Wall", Scenery.Wall(city, CityDesign.All.ToList().IndexOf(city)));
            WritePng(art + "Cloth0", Scenery.Cloth(city, 0));
            WritePng(art + "Cloth1", Scenery.Cloth(city, 1));
            WritePng(art + "View", Scenery.View(city));
            WritePng(art + "Flag", Scenery.Flag(city));
            WritePng("MarketUI/UnlockableCitySprites/" + city.Asset, Scenery.MarketCard(city, second: false));
            WritePng("MarketUI/UnlockableCitySprites/" + city.Asset + "2", Scenery.MarketCard(city, second: true));
        }
        var color = Palette.Light(city.Color, 0.45f);
        // The art paths are filled in even when scenery is skipped, so the JSON is the same for a
        // quick run and a full one.
        var asset = new CityAsset
        {
            CityColor = [color.Red / 255f, color.Green / 255f, color.Blue / 255f, 1f],
            CityName = city.Display,
            LandMarkLevel = landmark,
            EasyCharacterLevel = folder + "Character",
            HardCharacterLevel = folder + "HardCharacter",
            levels = [landmark],
            backgroundPattern = art + "Wall",
            TableCloths = [art + "Cloth0", art + "Cloth1"],
            View = art + "View",
            Flag = art + "Flag",
        };
        WriteJson("Cities/" + city.Asset, asset, LevelJsonContext.Default.CityAsset);
    }

    /// <summary>
    /// Returns the path it was given, so that a caller can store it as a reference to the level.
    /// </summary>
    private string ForgeLevel(string path, LevelType type, LevelDesign design, string targetPath, string caption)
    {
        // This is the form the solution player can run, holding real stencils; the LevelAsset
        // further down holds the same level with paths in their place. A new level property has to
        // be set in both.
        var level = new Level
        {
            name = path,
            levelType = type,
            buckets = [.. design.Buckets],
            Stencils = [.. design.Stencils.Select(StencilFor)],
            Solution = design.Solution(),
            isTutorial = design.Tutorial,
            needsPerfect = design.Perfect,
        };
        var target = SolutionPlayer.PaintSolution(level);
        // Runs before any of the level's own files are written, so a rejected level leaves no
        // texture, goal or JSON from this run, though its stencils are already on disk.
        Check(level, target, path);
        // Drops the first folder and flattens the others: "Levels/Cities/Paris/LandMark" becomes
        // "TargetEggs/Cities_Paris_LandMark", and "Levels/Level3" becomes "TargetEggs/Level3".
        string goalPath = "TargetEggs/" + path[(path.IndexOf('/') + 1)..].Replace('/', '_');
        var goal = EggView.Render(GoalSize, EggView.Sample(target));
        WritePng(targetPath, Pictures.FromTexture(target));
        WritePng(goalPath, goal);
        _sheet.Add((caption, goal));
        var asset = new LevelAsset
        {
            levelType = type,
            EggStencil = StencilCatalogue.Egg.Path,
            buckets = [.. design.Buckets],
            targetEgg = goalPath,
            Stencils = [.. design.Stencils.Select(s => s.Path)],
            Solution = [.. level.Solution.Select(m => new MoveAsset { moveType = m.moveType, moveNumber = m.moveNumber })],
            isTutorial = design.Tutorial,
            TargetTexture = targetPath,
            needsPerfect = design.Perfect,
        };
        WriteJson(path, asset, LevelJsonContext.Default.LevelAsset);
        return path;
    }

    /// <summary>The goal must not be reached before the last paint, and every stencil must come off again.</summary>
    private static void Check(Level level, Texture2D goal, string path)
    {
        // For "P:Pink S:Cap P:Blue S:Cap" this is 2, so the states after moves 0 and 1 are tested.
        // Later states are exempt, since from the last paint on the egg may rightly match the
        // goal.
        int lastPaint = level.Solution.FindLastIndex(m => m.moveType == MoveType.Paint);
        // Scratch texture for the comparison, reused for every state.
        var calculation = new Texture2D(goal.width, goal.height);
        var surface = new PaintSurface(goal.width);
        void Expect(int move)
        {
            float share = PaintComparison.Compare(surface.texture, goal, calculation).ratio;
            if (share <= PassShare)
            {
                throw new InvalidOperationException($"{path}: the state after move {move} already passes ({share:P3}).");
            }
        }
        // Stays -1 if the callback never runs, so a solution without moves is rejected by the
        // final test as well.
        int left = -1;
        // Playing no moves gives the starting state, which must not pass either; an error there
        // names move -1.
        SolutionPlayer.Play(level, surface, [], (_, _) => { });
        Expect(-1);
        SolutionPlayer.Play(level, surface, level.Solution, (i, onEgg) =>
        {
            // Overwritten after each move, so the value that remains is the number of stencils on
            // the egg at the end.
            left = onEgg.Count;
            if (i < lastPaint)
            {
                Expect(i);
            }
        });
        if (left != 0)
        {
            throw new InvalidOperationException($"{path}: the solution leaves {left} stencil(s) on the egg.");
        }
    }

    /// <summary>
    /// Gives the runtime stencil for a definition, writing its pictures and JSON on first use only.
    /// Later levels get the same instance from the cache.
    /// </summary>
    private Stencil StencilFor(StencilDef def)
    {
        if (_stencils.TryGetValue(def.Name, out var known))
        {
            return known;
        }
        bool model = def.ModelTemplate is not null;
        using var coverage = StencilArt.Picture(def);
        using var shown = model ? StencilArt.Picture(def, model: true) : null;
        // A stencil with a model shows its model picture on the egg and buttons, and its coverage
        // is saved separately as the mask; for others the coverage serves as the picture.
        var picture = shown ?? coverage;
        string texturePath = "Stencils/Textures/" + def.Name;
        string maskPath = "Stencils/Masks/" + def.Name;
        string button = "Stencils/Buttons/" + def.Name;
        WritePng(texturePath, picture);
        WritePng(button, StencilArt.Button(picture, def.Half, selected: false));
        WritePng(button + "Selected", StencilArt.Button(picture, def.Half, selected: true));
        // IndexOf gives -1 for a name missing from StencilIds, so a new stencil outside the
        // generic and city lists must be added there too.
        var stencil = new Stencil
        {
            name = def.Name,
            modelType = def.Half,
            texture = Pictures.ToTexture(picture, def.Name),
            stencilId = StencilIds.IndexOf(def.Name),
            isModel = model,
        };
        var asset = new StencilAsset
        {
            modelType = def.Half,
            texture = texturePath,
            ButtonSprite = button,
            ButtonSpriteSelected = button + "Selected",
            stencilId = stencil.stencilId,
            isModel = model,
        };
        if (model)
        {
            WritePng(maskPath, coverage);
            stencil.ObjectToReplaceModel = new ReplacementModel { templateName = def.ModelTemplate!, AddToPosition = def.AddToPosition, mask = Pictures.ToTexture(coverage, def.Name + "Mask") };
            asset.ObjectToReplaceModel = new ReplacementModelAsset
            {
                templateName = def.ModelTemplate!,
                AddToPosition = [def.AddToPosition.X, def.AddToPosition.Y, def.AddToPosition.Z],
                mask = maskPath,
            };
        }
        WriteJson(def.Path, asset, LevelJsonContext.Default.StencilAsset);
        _stencils[def.Name] = stencil;
        return stencil;
    }

    private void WriteContactSheet(string file)
    {
        const int cell = 176;
        const int columns = 10;
        // Rounds up: a full run has 41 levels and 36 city levels, and (77 + 9) / 10 gives 8 rows.
        int rows = (_sheet.Count + columns - 1) / columns;
        using var sheet = Pictures.Draw(columns * cell, rows * (cell + 24), canvas =>
        {
            canvas.Clear(Palette.Light(BucketColor.Cyan, 0.85f));
            using var font = new SKFont(SKTypeface.Default, 15);
            using var ink = Pictures.Fill(Palette.Ink);
            using var sampling = new SKPaint { IsAntialias = true };
            for (int i = 0; i < _sheet.Count; i++)
            {
                // The remainder and the integer division are taken before the multiplication:
                // picture 23 lands in column 3, row 2, at x 528 and y 400.
                float x = i % columns * cell;
                float y = i / columns * (cell + 24);
                using var image = SKImage.FromBitmap(_sheet[i].Goal);
                canvas.DrawImage(image, new SKRect(x + 4, y + 4, x + cell - 4, y + cell - 4), new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
                canvas.DrawText(_sheet[i].Name, x + cell / 2f, y + cell + 14, SKTextAlign.Center, font, ink);
            }
        });
        // GetFullPath lets a bare file name work, because its own directory part would be empty
        // and CreateDirectory rejects that.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, Pictures.Png(sheet));
    }

    private void WritePng(string path, SKBitmap bitmap) => Write(path + ".png", Pictures.Png(bitmap));

    private void WriteJson<T>(string path, T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) =>
        Write(path + ".json", JsonSerializer.SerializeToUtf8Bytes(value, type));

    /// <summary>
    /// Creates missing folders and overwrites an existing file. The path must stay relative, since
    /// Path.Combine drops the output folder when the second part is rooted.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(_out, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }
}
