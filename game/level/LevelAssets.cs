/*
 * Turns resource paths into game objects by reading JSON text through an injected reader,
 * deserializing it and resolving the paths it holds in turn. A city pulls in its levels, a level
 * its stencils and textures, and a stencil its textures and sprites, with each step going through
 * a dictionary keyed by exact path. A failed load is remembered as well as a good one, so a bad
 * path is not read again while its entry stands. UnloadUnused empties only the level and city
 * tables, while the catalogue loaders use no table and parse on each call.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// Turns the stored level, stencil and city assets into the game's objects. One instance per path, so
/// stencils compare by identity across levels. A missing piece is logged and left empty; a corrupt file
/// is one error naming it, and loads as none.
/// </summary>
public sealed class LevelAssets
{
    public const string EggStencilPath = "Stencils/EggStencil";

    private readonly Func<string, string?> _readText;
    private readonly Func<string, Texture2D?> _loadTexture;
    private readonly EngineConsole? _console;
    /// <summary>
    /// A null value means the load was tried and failed, which differs from having no entry; the
    /// city, texture and sprite tables work the same way.
    /// </summary>
    private readonly Dictionary<string, Level?> _levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Stencil> _stencils = new(StringComparer.Ordinal);
    private readonly Dictionary<string, City?> _cities = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    /// <param name="readText">The text of the JSON asset at a resource path, or none when there is no such asset.</param>
    /// <param name="loadTexture">The texture at a resource path, or none.</param>
    public LevelAssets(Func<string, string?> readText, Func<string, Texture2D?> loadTexture, EngineConsole? console)
    {
        _readText = readText;
        _loadTexture = loadTexture;
        _console = console;
    }

    /// <summary>Reads assets from a resources folder: "Levels/Level0" is "Levels/Level0.json" there.</summary>
    public static Func<string, string?> FolderText(string root) => path =>
    {
        var file = Path.Combine(root, path + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    };

    public Level? LoadLevel(string path)
    {
        if (_levels.TryGetValue(path, out var cached))
        {
            return cached;
        }
        var asset = Read(path, LevelJsonContext.Default.LevelAsset);
        var level = asset is null ? null : Build(path, asset);
        _levels[path] = level;
        return level;
    }

    public Stencil LoadStencil(string path)
    {
        if (_stencils.TryGetValue(path, out var cached))
        {
            return cached;
        }
        // The name is the last part of the path, so "Stencils/EggStencil" is named "EggStencil",
        // whereas a level keeps its whole path as its name.
        var stencil = new Stencil { name = NameOf(path) };
        // Stored before the file is read, so a failed read leaves this bare, named stencil in the
        // table. Later calls get the same object without a second read or error line.
        _stencils[path] = stencil;
        var asset = Read(path, LevelJsonContext.Default.StencilAsset);
        if (asset is null)
        {
            return stencil;
        }
        stencil.modelType = asset.modelType;
        stencil.texture = Texture(asset.texture, path);
        // The texture comes from the shared table, so the clamp also holds for any other user of
        // the same path.
        if (stencil.texture is { } picture)
        {
            // A half's picture ends at the equator: wrapped, a pole that covers would bleed a dotted line onto it.
            picture.wrapMode = TextureWrapMode.Clamp;
        }
        stencil.ButtonSprite = SpriteAt(asset.ButtonSprite, path);
        stencil.ButtonSpriteSelected = SpriteAt(asset.ButtonSpriteSelected, path);
        stencil.stencilId = asset.stencilId;
        stencil.appliedColors = [.. asset.appliedColors];
        stencil.isModel = asset.isModel;
        if (asset.ObjectToReplaceModel is { } model)
        {
            // Fewer than three numbers give no offset, and numbers past the third are ignored.
            var p = model.AddToPosition;
            stencil.ObjectToReplaceModel = new ReplacementModel
            {
                templateName = model.templateName,
                AddToPosition = p.Length >= 3 ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero,
                mask = Texture(model.mask, path),
            };
        }
        return stencil;
    }

    public City? LoadCity(string path)
    {
        if (_cities.TryGetValue(path, out var cached))
        {
            return cached;
        }
        var asset = Read(path, LevelJsonContext.Default.CityAsset);
        City? city = null;
        if (asset is not null)
        {
            // Three numbers make an opaque colour, as 0.5, 0.2, 0.1 gets alpha 1; a fourth number
            // replaces that alpha, and fewer than three give white.
            var c = asset.CityColor;
            // The two lists drop entries that fail to load and close up: if the second of three
            // levels is missing, the third ends up at index 1. The single level, texture and
            // sprite references stay null instead.
            city = new City
            {
                CityColor = c.Length >= 3 ? new Color(c[0], c[1], c[2], c.Length >= 4 ? c[3] : 1f) : Color.white,
                CityName = asset.CityName,
                LandMarkLevel = LevelAt(asset.LandMarkLevel, path),
                EasyCharacterLevel = LevelAt(asset.EasyCharacterLevel, path),
                HardCharacterLevel = LevelAt(asset.HardCharacterLevel, path),
                levels = [.. asset.levels.Select(l => LevelAt(l, path)).OfType<Level>()],
                backgroundPattern = Texture(asset.backgroundPattern, path),
                TableCloths = [.. asset.TableCloths.Select(t => Texture(t, path)).OfType<Texture2D>()],
                View = Texture(asset.View, path),
                Flag = SpriteAt(asset.Flag, path),
                changed = asset.changed,
            };
        }
        _cities[path] = city;
        return city;
    }

    public AllLevels? LoadAllLevels(string path) => Read(path, LevelJsonContext.Default.AllLevels);

    public AllCities? LoadAllCities(string path) => Read(path, LevelJsonContext.Default.AllCities);

    /// <summary>
    /// The city catalogue at <paramref name="path"/>, or, when that file is missing, damaged or names no city
    /// that can be loaded, the catalogue built into the game, with one line. Never an empty market.
    /// </summary>
    public AllCities LoadCityCatalogue(string path)
    {
        // Reads the text directly and not through Read, so the reason for a failure ends up in the
        // one error line below. A null fault guarantees a non-null catalogue.
        var fault = CatalogueFault(_readText(path), out var catalogue);
        if (fault is null)
        {
            return catalogue!;
        }
        // The built-in text does not pass through CatalogueFault, so it must parse to a catalogue
        // on its own; malformed text here would throw to the caller.
        var builtIn = JsonSerializer.Deserialize(BuiltInContent.CityCatalogueJson, LevelJsonContext.Default.AllCities)!;
        _console?.LogError("City catalogue " + path + ".json cannot be used (" + fault + "); playing the " + builtIn.CityNames.Length + " cities built into the game.");
        return builtIn;
    }

    /// <summary>
    /// Returns null when the catalogue is usable, otherwise a phrase that fits inside the caller's
    /// error line. The out value can be set even when a fault is returned, so the return value
    /// alone decides.
    /// </summary>
    private string? CatalogueFault(string? text, out AllCities? catalogue)
    {
        catalogue = null;
        if (text is null)
        {
            return "it is missing";
        }
        try
        {
            catalogue = JsonSerializer.Deserialize(text, LevelJsonContext.Default.AllCities);
        }
        catch (JsonException e)
        {
            return "it does not parse: " + e.Message;
        }
        if (catalogue is null)
        {
            return "it holds no catalogue";
        }
        if (catalogue.CityNames is not { Length: > 0 } names)
        {
            return "it names no city";
        }
        if (names.Any(string.IsNullOrWhiteSpace))
        {
            return "it has an empty city name";
        }
        // Names are compared by exact characters: A, B, A gives two distinct names out of three
        // and is refused, while names differing only in case pass.
        if (names.Distinct(StringComparer.Ordinal).Count() != names.Length)
        {
            return "it names a city twice";
        }
        // The folder is joined to a city name without a separator, so a stored Path must end in a
        // slash. The default is written back to the catalogue so that its users see the same
        // folder.
        catalogue.Path = string.IsNullOrEmpty(catalogue.Path) ? "Cities/" : catalogue.Path;
        var folder = catalogue.Path;
        // One city with text is enough, and the search stops there; that text is not parsed, so
        // LoadCity can still return null for it.
        if (!names.Any(n => _readText(folder + n) is not null))
        {
            return "none of its " + names.Length + " cities has a file under " + folder;
        }
        return null;
    }

    /// <summary>Forgets the cached levels and cities (their stencils and pictures stay shared).</summary>
    public void UnloadUnused()
    {
        // The next load builds a new Level object and retries paths that failed before. Tables
        // keyed by reference, such as the fault table in LevelChooser, treat the reloaded level as
        // a new one.
        _levels.Clear();
        _cities.Clear();
    }

    /// <summary>
    /// Solution moves refer to stencils and buckets by index, so entries are kept in place and
    /// never dropped. A null move becomes type -1, number -1, which LevelCheck then reports as
    /// having no move type.
    /// </summary>
    private Level Build(string path, LevelAsset asset)
    {
        var level = new Level
        {
            name = path,
            console = _console,
            levelType = asset.levelType,
            EggStencil = LoadStencil(asset.EggStencil ?? EggStencilPath),
            // A list stored as null reads as empty; a null entry stays a visible gap that the level check refuses.
            buckets = [.. asset.buckets ?? []],
            targetEgg = Texture(asset.targetEgg, path),
            Stencils = [.. (asset.Stencils ?? []).Select(StencilIn(path))],
            _stencils = [.. (asset._stencils ?? []).Select(StencilIn(path))],
            StencilsToIgnore = [.. (asset.StencilsToIgnore ?? []).Select(StencilIn(path))],
            Solution = [.. (asset.Solution ?? []).Select(m => m is null ? new Move((MoveType)(-1), -1) : new Move(m.moveType, m.moveNumber))],
            isTutorial = asset.isTutorial,
            TargetTexture = Texture(asset.TargetTexture, path),
            needsPerfect = asset.needsPerfect,
        };
        // Pictures decode when the level is picked (Level.PrefetchPictures), not for every level a city lists.
        return level;
    }

    /// <summary>
    /// Binds the owner's path for the error lines and returns the function that Select applies to
    /// each entry. An empty entry yields a new uncached stencil, so its position in the list is
    /// kept.
    /// </summary>
    private Func<string?, Stencil> StencilIn(string owner) => stencilPath =>
    {
        if (string.IsNullOrEmpty(stencilPath))
        {
            _console?.LogError("An empty stencil entry in " + owner);
            return new Stencil { name = "(empty entry)" };
        }
        var stencil = LoadStencil(stencilPath);
        // Checked on cached stencils too, so each level that lists a stencil without a picture
        // gets its own error line.
        if (stencil.texture is null && stencil.CoveragePicture is null)
        {
            _console?.LogError("Stencil " + stencilPath + " of " + owner + " has no picture");
        }
        return stencil;
    };

    /// <summary>
    /// An empty path means no level was named and is not logged; a named level that fails is logged
    /// with its owner, even when the failure itself came from the table.
    /// </summary>
    private Level? LevelAt(string? path, string owner)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        var level = LoadLevel(path);
        if (level is null)
        {
            _console?.LogError("Level " + path + " of " + owner + " not found");
        }
        return level;
    }

    private Texture2D? Texture(string? path, string owner)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        if (!_textures.TryGetValue(path, out var texture))
        {
            texture = _loadTexture(path);
            // A name already given by the loader is kept.
            if (texture is not null && string.IsNullOrEmpty(texture.name))
            {
                texture.name = NameOf(path);
            }
            _textures[path] = texture;
        }
        if (texture is null)
        {
            _console?.LogError("Coulndt find texture: " + path + " (" + owner + ")");
        }
        return texture;
    }

    private Sprite? SpriteAt(string? path, string owner)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        if (!_sprites.TryGetValue(path, out var sprite))
        {
            // Texture logs a missing picture here, but the null sprite is then stored, so later
            // requests for the same path return null without another line.
            var texture = Texture(path, owner);
            sprite = texture is null ? null : Sprite.Create(texture);
            _sprites[path] = sprite;
        }
        return sprite;
    }

    /// <summary>
    /// Missing text, text holding only a JSON null and text that does not parse all end as null
    /// with one error line. Only JsonException is caught, so an exception from the reader itself
    /// reaches the caller.
    /// </summary>
    private T? Read<T>(string path, JsonTypeInfo<T> type) where T : class
    {
        var text = _readText(path);
        if (text is null)
        {
            _console?.LogError("Asset not found: " + path);
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize(text, type);
            if (value is null)
            {
                _console?.LogError("Corrupt asset file " + path + ".json: it holds no " + typeof(T).Name);
            }
            return value;
        }
        catch (JsonException e)
        {
            _console?.LogError("Corrupt asset file " + path + ".json: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Without a slash LastIndexOf gives -1, so the slice starts at 0 and the whole path is the
    /// name.
    /// </summary>
    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}
