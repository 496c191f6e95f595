/*
 * Waits for the end of the frame in which the object first turns on, then finds the scene's egg
 * and puts its paint texture into the material.
 */
using System.Collections;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Puts the egg's live painted texture into a named slot of this object's material.</summary>
public sealed class EggTextureGetter : Component
{
    public string textureName = "_EggTex";
    public EggController? egg;
    private bool _started;

    protected override void OnEnable()
    {
        // Turning the object off and on again does not bind a second time.
        if (_started)
        {
            return;
        }
        _started = true;
        StartRoutine(Bind());
    }

    private IEnumerator Bind()
    {
        yield return new WaitForEndOfFrame();
        egg = engine.FindObjectOfType<EggController>();
        if (egg?.PaintableTexture is { } paint && GetComponent<MeshRenderer>() is { } r)
        {
            r.material.SetTexture(textureName, paint.current);
        }
    }
}
