using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>Lines its children up in a centred row, however many there are.</summary>
public sealed class RowLayout : Component
{
    public float spacing = 24;

    protected override void LateUpdate()
    {
        var children = transform.children.Select(c => c.gameObject.GetComponent<RectTransform>()).OfType<RectTransform>().ToList();
        float width = children.Sum(c => c.sizeDelta.X) + spacing * Math.Max(0, children.Count - 1);
        float x = -width / 2;
        foreach (var c in children)
        {
            c.anchorMin = c.anchorMax = new Vector2(0.5f, 0.5f);
            c.pivot = new Vector2(0.5f, 0.5f);
            c.anchoredPosition = new Vector2(x + c.sizeDelta.X / 2, 0);
            x += c.sizeDelta.X + spacing;
        }
    }
}
