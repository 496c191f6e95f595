using System.Globalization;
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// A piece of the window tests' still scene that logs each whole tap on it ("test NAME tapped"), and once where its
/// middle lies in the window ("test NAME at X,Y"), so a test can aim real clicks at it and count what arrived.
/// </summary>
public sealed class TapCounter : Component, IClickable
{
    public string label = "piece";

    private bool _placed;
    private bool _pressed;

    protected override void Update()
    {
        if (_placed || Camera.Main(engine) is not { } camera)
        {
            return;
        }
        _placed = true;
        var s = camera.WorldToScreenPoint(transform.position);
        var middle = engine.Screen.ToWindow(new Vector2(s.X, s.Y));
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"test {label} at {middle.X:0},{middle.Y:0}"));
    }

    public void OnClickDown() => _pressed = true;

    public void OnClickUp()
    {
        if (_pressed)
        {
            Debug.Log($"test {label} tapped");
        }
        _pressed = false;
    }

    public void OnClickCancel() => _pressed = false;
}
