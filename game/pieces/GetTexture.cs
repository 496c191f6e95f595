using System.Collections;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Puts the painted texture of its egg into "_SecondTex" of this object's material, shortly after it appears.</summary>
public sealed class GetTexture : Component
{
    public EggController? egg;
    private bool _started;

    protected override void OnEnable()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        StartRoutine(Bind());
    }

    private IEnumerator Bind()
    {
        yield return new WaitForSeconds(0.1f);
        if (egg?.PaintableTexture is { } paint && GetComponent<MeshRenderer>() is { } r)
        {
            r.material.SetTexture("_SecondTex", paint.current);
        }
    }
}
