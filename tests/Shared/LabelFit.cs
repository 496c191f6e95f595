using DipDye.Platform;

namespace DipDye.Testing;

/// <summary>
/// Whether each label a canvas last drew fits its control and reads: no line wider or block taller than its rect,
/// and no text under the least readable pixel height.
/// </summary>
internal static class LabelFit
{
    /// <summary>The least pixel height a text must reach to count as readable.</summary>
    public const float Readable = 11;

    /// <summary>Adds a line to <paramref name="bad"/> for each label of <paramref name="canvas"/> that does not fit or read.</summary>
    public static void Check(Canvas canvas, string where, List<string> bad, bool lettersOnly = false)
    {
        foreach (var label in canvas.gameObject.GetComponentsInChildren<Text>())
        {
            if (label.text.Length == 0 || !label.isActiveAndEnabled || (lettersOnly && !label.text.Any(char.IsLetterOrDigit)))
            {
                continue;
            }
            var (widest, room, tall, roomHeight, size) = label.drawn;
            float pixels = size * canvas.scaleFactor;
            if (widest > room + 0.5f)
            {
                bad.Add($"{where}: {label.gameObject.name} \"{label.text}\" is {widest:0} wide in {room:0}");
            }
            if (tall > roomHeight + 0.5f)
            {
                bad.Add($"{where}: {label.gameObject.name} \"{label.text}\" is {tall:0} tall in {roomHeight:0}");
            }
            if (pixels < Readable)
            {
                bad.Add($"{where}: {label.gameObject.name} \"{label.text}\" is {pixels:0.0} px high");
            }
        }
    }
}
