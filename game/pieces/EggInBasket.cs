/*
 * Keeps an egg's picture and its renderer's material in step, and pops the egg into view before
 * telling the basket that the animation is over.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>One finished egg in the basket, wearing the picture it was painted with.</summary>
public sealed class EggInBasket : Component
{
    public Texture2D? _texture;

    public Texture2D? EggTexture
    {
        get => _texture;
        set
        {
            _texture = value;
            if (GetComponent<MeshRenderer>() is { } r)
            {
                r.material.SetTexture(Material.MainTex, value);
            }
        }
    }

    public void PlayAnimation(EggBasketController basket)
    {
        gameObject.SetActive(true);
        // The scale found at the call is what the pop returns to: up to 1.3 times it in 0.1 s,
        // then back in 0.3 s.
        var rest = transform.localScale;
        var pop = engine.Tweens.Sequence();
        pop.Append(transform.ScaleTo(rest * 1.3f, 0.1f).WithEase(Ease.Linear));
        pop.Append(transform.ScaleTo(rest, 0.3f).WithEase(Ease.Linear));
        pop.OnComplete(basket.EggAnimationFinished);
    }
}
