using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>Lines its children up in a centred row, however many there are.</summary>
public sealed class RowLayout : Component
{
    public float spacing = 24;

    // Runs every frame, so it walks the children twice instead of collecting them.
    protected override void LateUpdate()
    {
        float width = 0;
        int count = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).gameObject.GetComponent<RectTransform>() is { } c)
            {
                width += c.sizeDelta.X;
                count++;
            }
        }
        width += spacing * Math.Max(0, count - 1);
        float x = -width / 2;
        for (int i = 0; i < transform.childCount; i++)
        {
            if (transform.GetChild(i).gameObject.GetComponent<RectTransform>() is not { } c)
            {
                continue;
            }
            c.anchorMin = c.anchorMax = new Vector2(0.5f, 0.5f);
            c.pivot = new Vector2(0.5f, 0.5f);
            c.anchoredPosition = new Vector2(x + c.sizeDelta.X / 2, 0);
            x += c.sizeDelta.X + spacing;
        }
    }
}
