namespace DipDye.Platform;

/// <summary>
/// What the Unicode algorithms say about one paragraph: the embedding level of every character
/// (odd = right to left), the paragraph's own level, and where a line may start. ICU answers; without it
/// the paragraph reads left to right and breaks after blanks, and the reason is logged once.
/// </summary>
public sealed class ParagraphAnalysis
{
    private const byte FirstStrongOrLeftToRight = 0xFE;
    private const int RememberedParagraphs = 512;
    private static bool s_icuMissing;

    // Loading ICU takes a good part of a second; the first label waits for a load already under way, not for a second one.
    private static readonly object IcuGate = new();

    // Fitting a label lays it out at several sizes and screens lay the same texts out again and again; the
    // analysis depends only on the text and its language, and asking ICU costs far more than a look-up.
    private static readonly Dictionary<(string paragraph, string language), ParagraphAnalysis> Remembered = [];

    private ParagraphAnalysis(byte[] levels, byte baseLevel, int[] breaks)
    {
        this.levels = levels;
        this.baseLevel = baseLevel;
        this.breaks = breaks;
    }

    /// <summary>One level per UTF-16 unit.</summary>
    public byte[] levels { get; }

    public byte baseLevel { get; }

    public bool rightToLeft => (baseLevel & 1) == 1;

    /// <summary>Ascending positions where a line may start; the last is the paragraph's length.</summary>
    public int[] breaks { get; }

    /// <summary>Loads ICU on a worker, so the first label laid out does not spend its frame loading the library.</summary>
    public static void PrepareInBackground() => ThreadPool.UnsafeQueueUserWorkItem<object?>(static _ =>
    {
        lock (IcuGate)
        {
            try
            {
                if (!s_icuMissing)
                {
                    WithIcu("Dip & Dye", "en");
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // The first real layout meets the same failure and says so.
            }
        }
    }, null, preferLocal: false);

    /// <summary>Set by the engine so the one line about a missing ICU reaches its console.</summary>
    public static Action<string>? warn { get; set; }

    /// <summary>The analysis of <paramref name="paragraph"/>; the same object for the same text and language. Read only.</summary>
    public static ParagraphAnalysis Of(string paragraph, string language)
    {
        lock (Remembered)
        {
            if (Remembered.TryGetValue((paragraph, language), out var known))
            {
                return known;
            }
        }
        var analysis = Analyse(paragraph, language);
        lock (Remembered)
        {
            if (Remembered.Count >= RememberedParagraphs)
            {
                Remembered.Clear();
            }
            Remembered[(paragraph, language)] = analysis;
        }
        return analysis;
    }

    private static ParagraphAnalysis Analyse(string paragraph, string language)
    {
        if (paragraph.Length == 0)
        {
            return new ParagraphAnalysis([], 0, [0]);
        }
        if (!s_icuMissing)
        {
            try
            {
                lock (IcuGate)
                {
                    return WithIcu(paragraph, language);
                }
            }
            // However the library fails to load (missing, too old, unreadable), the text still shows.
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                s_icuMissing = true;
                warn?.Invoke($"ICU is not available ({ex.GetType().Name}); text is laid out left to right and broken at blanks only");
            }
        }
        return Plain(paragraph);
    }

    private static ParagraphAnalysis WithIcu(string paragraph, string language)
    {
        var icu = IcuLibrary.Load();
        var (levels, baseLevel) = icu.Levels(paragraph, FirstStrongOrLeftToRight);
        var breaks = icu.LineBreaksOf(paragraph, string.IsNullOrEmpty(language) ? "en" : language);
        if (breaks.Count == 0 || breaks[^1] != paragraph.Length)
        {
            breaks.Add(paragraph.Length);
        }
        return new ParagraphAnalysis(levels, baseLevel, [.. breaks]);
    }

    private static ParagraphAnalysis Plain(string paragraph)
    {
        var breaks = new List<int>();
        for (int i = 1; i < paragraph.Length; i++)
        {
            if (paragraph[i - 1] == ' ' && paragraph[i] != ' ')
            {
                breaks.Add(i);
            }
        }
        breaks.Add(paragraph.Length);
        return new ParagraphAnalysis(new byte[paragraph.Length], 0, [.. breaks]);
    }
}
