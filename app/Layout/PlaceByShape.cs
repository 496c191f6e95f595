using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// Stands a control in one place (and size) in a tall window and another in a wide one, following live resizes: the
/// in-game display's hint keeps to the top row in both, at the left of a tall window, beside restart in a wide one,
/// so the room below the row is all the level's.
/// </summary>
public sealed class PlaceByShape : Component
{
    public Vector2 tallAnchor, tallPosition, tallSize, wideAnchor, widePosition, wideSize;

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
        rt.Place(wide ? wideAnchor : tallAnchor, wide ? widePosition : tallPosition, wide ? wideSize : tallSize);
    }

    // Before any late update: the level's framing reads this place when it frames for the new window.
    protected override void Update() => Apply();
}
