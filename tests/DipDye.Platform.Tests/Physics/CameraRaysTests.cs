/*
 * Checks that a pointer target registered with the input takes a tap before the camera's ray
 * reaches the scene behind it.
 */
using System.Numerics;

namespace DipDye.Platform.Tests.Physics;

public class CameraRaysTests
{
    private sealed class TopBar : IPointerTarget
    {
        /// <summary>
        /// Only the strip above y = 900 belongs to the bar, so the tap at 950 is taken and the one
        /// at 480 passes through.
        /// </summary>
        public bool HitTest(Vector2 screenPosition) => screenPosition.Y > 900;

        public void OnPointer(PointerPhase phase, int pointerId, Vector2 screenPosition) { }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ScreenElementsTakeTapsBeforeTheScene(bool tapUnderTheBar, bool expectSceneHit)
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = 540, ScreenHeight = 960 });
        engine.Input.AddPointerTarget(new TopBar());
        var camera = engine.Create("camera").AddComponent<Camera>(c => c.orthographic = true);
        var bucket = engine.Create("bucket");
        bucket.transform.position = new Vector3(0, 0, 10);
        bucket.AddComponent<BoxCollider>(b => b.size = new Vector3(100, 100, 1));

        var tap = new Vector2(270, tapUnderTheBar ? 950 : 480);
        Assert.Equal(expectSceneHit, camera.RaycastScreenPoint(tap, out var hit));
        // A blocked tap must also leave the hit without an object, not just return false.
        Assert.Equal(expectSceneHit ? bucket : null, hit.gameObject);
    }
}
