using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// Stands a control in one corner place in a tall window and another in a wide one, following live resizes: the
/// in-game display's hint sits at the left in a tall window (the right holds the basket) and under settings in a wide
/// one, beside settings in the top row (the room below the row is all the level's).
/// </summary>
public sealed class PlaceByShape : Component
{
    public Vector2 tallAnchor, tallPosition, wideAnchor, widePosition, size;

    private bool? _wide;

    /// <summary>Places the control for the screen as it is now.</summary>
    public void Apply()
    {
        bool wide = engine.Screen.width > engine.Screen.height;
        if (_wide == wide || GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        _wide = wide;
        rt.Place(wide ? wideAnchor : tallAnchor, wide ? widePosition : tallPosition, size);
    }

    // Before any late update: the level's framing reads this place when it frames for the new window.
    protected override void Update() => Apply();
}
