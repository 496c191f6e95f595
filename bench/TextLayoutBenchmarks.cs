using BenchmarkDotNet.Attributes;
using DipDye.Platform;

namespace DipDye.Bench;

/// <summary>
/// Laying out one label as the canvases do when its text changes (a coin counter, a price): the Unicode
/// analysis, shaping (the headless stand-in, so only the layout's own work is timed), line breaking and
/// visual order, for a short Latin label and wrapped Arabic, Thai and Japanese paragraphs.
/// </summary>
[MemoryDiagnoser]
public class TextLayoutBenchmarks
{
    [Params("SELL: 157",
        "تستخدم Dip & Dye Studio وشركاؤها بيانات من جهازك لعرض الإعلانات وقياسها وتحسين اللعبة.",
        "Dip & Dye Studio และพันธมิตรใช้ข้อมูลจากอุปกรณ์ของคุณเพื่อแสดงโฆษณา วัดผลโฆษณา และปรับปรุงเกม",
        "Dip & Dye Studioとそのパートナーは、広告の表示と効果測定、ゲームの改善のために、お使いの端末のデータを使用します。")]
    public string Text { get; set; } = "";

    [Benchmark]
    public int Layout() => TextLayout.Build(ApproximateShaper.Instance, Text, "sans:bold", 12f, wrap: true).lines.Count;
}
