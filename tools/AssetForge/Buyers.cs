/*
 * Paints a buyer's portrait as a 256 by 256 bitmap from a table of traits. Face picks a Person by
 * index and draws it back to front: ground, hair behind the head, neck and shirt, ears and face,
 * front hair, eyes and mouth, blush, accessory. Later shapes hide parts of earlier ones, so the
 * order of the steps shapes the picture as much as the coordinates do. Coordinates are in pixels
 * with y growing downwards, and the head is centred on x = 128.
 */
using DipDye.Game;
using SkiaSharp;

namespace DipDye.AssetForge;

/// <summary>
/// The faces of the buyers on the offer card: each one its own person, told apart at a glance by skin, hair, clothes,
/// expression and one accessory, on a round coloured ground.
/// </summary>
internal static class Buyers
{
    /// <summary>
    /// Must equal the number of rows in People: Face wraps by it, so a larger value would index
    /// past the end and a smaller one would leave the last rows undrawn.
    /// </summary>
    public const int Count = 8;

    /// <summary>
    /// Long, Bun and Curly are drawn in two parts, behind the head and over it; the rest only over
    /// it. A new value without a case would draw no hair and raise no error.
    /// </summary>
    private enum Hair
    {
        Short,
        Long,
        Bun,
        Bald,
        Spiky,
        Cap,
        Curly,
        Bob,
    }

    private enum Extra
    {
        None,
        Glasses,
        Moustache,
        Earrings,
        Bow,
        Freckles,
    }

    /// <summary>
    /// Ground and Shirt are bucket colours that go through Palette, while Skin and HairColor are
    /// used as they are. HairColor also colours the moustache, so it matters for a bald person too.
    /// </summary>
    private sealed record Person(BucketColor Ground, SKColor Skin, Hair Hair, SKColor HairColor, BucketColor Shirt, bool Grin, bool HappyEyes, Extra Extra);

    /// <summary>
    /// Runs from light to dark. It must stay above People, because static fields are initialised in
    /// textual order and People reads it.
    /// </summary>
    private static readonly SKColor[] Skins =
    [
        new(255, 226, 200), new(241, 194, 150), new(214, 160, 116), new(176, 118, 80), new(126, 82, 54), new(96, 62, 42),
    ];

    /// <summary>
    /// The row's position is the index Face takes, so reordering rows changes which face an index
    /// gives.
    /// </summary>
    private static readonly Person[] People =
    [
        new(BucketColor.Cyan, Skins[0], Hair.Short, new SKColor(120, 78, 44), BucketColor.Red, false, false, Extra.Glasses),
        new(BucketColor.Pink, Skins[4], Hair.Curly, new SKColor(40, 30, 30), BucketColor.Yellow, true, false, Extra.Earrings),
        new(BucketColor.Yellow, Skins[1], Hair.Bald, new SKColor(150, 150, 150), BucketColor.Blue, false, true, Extra.Moustache),
        new(BucketColor.Green, Skins[2], Hair.Long, new SKColor(200, 150, 60), BucketColor.Purple, true, false, Extra.None),
        new(BucketColor.Purple, Skins[5], Hair.Cap, new SKColor(30, 26, 26), BucketColor.Green, false, false, Extra.None),
        new(BucketColor.Blue, Skins[0], Hair.Bun, new SKColor(190, 70, 50), BucketColor.Pink, false, true, Extra.Freckles),
        new(BucketColor.Red, Skins[3], Hair.Spiky, new SKColor(60, 40, 80), BucketColor.Cyan, true, false, Extra.Glasses),
        new(BucketColor.Cyan, Skins[1], Hair.Bob, new SKColor(90, 60, 150), BucketColor.Red, false, false, Extra.Bow),
    ];

    public static SKBitmap Face(int i) => Pictures.Draw(256, 256, canvas =>
    {
        // The remainder keeps the sign of i in C#, hence the second step: -1 gives -1 + 8 = 7, and
        // 9 gives 1.
        var p = People[((i % Count) + Count) % Count];
        using var ground = Pictures.Fill(Palette.Light(p.Ground, 0.55f));
        canvas.DrawCircle(128, 128, 124, ground);
        using var hair = Pictures.Fill(p.HairColor);
        using var skin = Pictures.Fill(p.Skin);
        using var shadow = Pictures.Fill(Pictures.Mix(p.Skin, new SKColor(60, 30, 20), 0.25f));

        // Behind the head: long hair, the bun, curls.
        switch (p.Hair)
        {
            case Hair.Long:
                // Wider than the face by 16 on each side, so it shows as locks beside the cheeks;
                // the shirt later covers part of its lower end.
                canvas.DrawRoundRect(new SKRect(56, 56, 200, 230), 60, 60, hair);
                break;
            case Hair.Bun:
                canvas.DrawCircle(128, 44, 30, hair);
                break;
            case Hair.Curly:
                for (int k = 0; k < 9; k++)
                {
                    // Angles run from 0.95 to 2.07 pi in nine steps; with y downwards that leads
                    // from just below the middle on the left, over the crown, to just below it on
                    // the right.
                    float a = MathF.PI * (0.95f + k * 0.14f);
                    canvas.DrawCircle(128 + 70 * MathF.Cos(a), 124 + 66 * MathF.Sin(a), 28, hair);
                }
                break;
        }

        // Neck and shirt with a collar in a lighter shade.
        canvas.DrawRect(new SKRect(110, 180, 146, 215), shadow);
        using var shirt = Pictures.Fill(Palette.Paint(p.Shirt));
        // Reaches down to 330, beyond the bitmap, so only the shoulders are seen. It also covers
        // the neck's lower end.
        canvas.DrawOval(new SKRect(36, 198, 220, 330), shirt);
        using var collar = Pictures.Fill(Palette.Light(p.Shirt, 0.45f));
        using var vee = new SKPath();
        vee.MoveTo(104, 204);
        vee.LineTo(128, 234);
        vee.LineTo(152, 204);
        vee.Close();
        canvas.DrawPath(vee, collar);

        // Ears, then the face.
        canvas.DrawCircle(70, 140, 14, skin);
        canvas.DrawCircle(186, 140, 14, skin);
        // Drawn after the ears, whose inner parts it hides, leaving only their outer rims.
        canvas.DrawOval(new SKRect(72, 68, 184, 200), skin);

        // Hair over the top of the head.
        switch (p.Hair)
        {
            case Hair.Short:
                // A half turn from 180 degrees fills the upper half of the oval, with its flat
                // edge at mid-height: (56 + 150) / 2 = 103, well above the eyes at 134.
                canvas.DrawArc(new SKRect(66, 56, 190, 150), 180, 180, true, hair);
                break;
            case Hair.Long:
            case Hair.Bun:
                canvas.DrawArc(new SKRect(68, 58, 188, 140), 180, 180, true, hair);
                break;
            case Hair.Bald:
                using (var rim = Pictures.Fill(p.HairColor))
                {
                    // Two tufts at the temples; the crown stays bare.
                    canvas.DrawCircle(76, 118, 10, rim);
                    canvas.DrawCircle(180, 118, 10, rim);
                }
                break;
            case Hair.Spiky:
                using (var spikes = new SKPath())
                {
                    spikes.MoveTo(68, 112);
                    for (int k = 0; k <= 6; k++)
                    {
                        // Even steps are tips at 40 and odd ones notches at 70, which makes four
                        // spikes between x = 72 and 186.
                        spikes.LineTo(72 + k * 19, k % 2 == 0 ? 40 : 70);
                    }
                    spikes.LineTo(188, 112);
                    spikes.Close();
                    canvas.DrawPath(spikes, hair);
                }
                break;
            case Hair.Cap:
                using (var cap = Pictures.Fill(Palette.Paint(BucketColor.Blue)))
                {
                    canvas.DrawArc(new SKRect(66, 50, 190, 140), 180, 180, true, cap);
                    // The peak runs out to 214, past the face on the right only, so the cap looks
                    // turned to that side.
                    canvas.DrawRoundRect(new SKRect(120, 88, 214, 104), 8, 8, cap);
                }
                break;
            case Hair.Curly:
                for (int k = 0; k < 5; k++)
                {
                    canvas.DrawCircle(88 + k * 20, 76 + (k % 2) * 6, 20, hair);
                }
                break;
            case Hair.Bob:
                canvas.DrawArc(new SKRect(64, 54, 192, 150), 180, 180, true, hair);
                // The side strips start at 100, just above the arc's flat edge at 102, so no gap
                // shows between them.
                canvas.DrawRect(new SKRect(64, 100, 84, 168), hair);
                canvas.DrawRect(new SKRect(172, 100, 192, 168), hair);
                break;
        }

        // Features in a dark enough ink to show on every skin, with a glint in the eyes.
        var inkColor = p.Skin.Red * 0.3f + p.Skin.Green * 0.59f + p.Skin.Blue * 0.11f < 150 ? new SKColor(26, 16, 14) : Palette.Ink;
        // The choice rests on the skin's weighted brightness: (176, 118, 80) gives about 131 and
        // takes the near-black, (214, 160, 116) gives about 171 and takes Palette.Ink.
        using var ink = Pictures.Fill(inkColor);
        using var line = Pictures.Stroke(inkColor, 7);
        line.StrokeCap = SKStrokeCap.Round;
        if (p.HappyEyes)
        {
            foreach (float x in new[] { 106f, 150f })
            {
                using var arc = new SKPath();
                arc.MoveTo(x - 10, 138);
                // The control point lies above the ends, so the eye arches upwards; the curve
                // itself only gets halfway there, to 132.
                arc.QuadTo(x, 126, x + 10, 138);
                canvas.DrawPath(arc, line);
            }
        }
        else
        {
            using var glint = Pictures.Fill(SKColors.White);
            foreach (float x in new[] { 106f, 150f })
            {
                canvas.DrawCircle(x, 134, 9, ink);
                canvas.DrawCircle(x + 3, 131, 3, glint);
            }
        }

        if (p.Grin)
        {
            using var mouth = new SKPath();
            mouth.MoveTo(106, 164);
            mouth.QuadTo(128, 196, 150, 164);
            mouth.Close();
            canvas.DrawPath(mouth, ink);
            using var teeth = Pictures.Fill(SKColors.White);
            // Inset by 8 from the mouth's corners, where the mouth is already about 9 deep, so
            // teeth 7 high stay inside its curve.
            canvas.DrawRect(new SKRect(114, 164, 142, 171), teeth);
        }
        else
        {
            using var smile = new SKPath();
            smile.MoveTo(110, 168);
            smile.QuadTo(128, 182, 146, 168);
            canvas.DrawPath(smile, line);
        }

        // Partly transparent, so the skin tints it. It comes before the accessories, which keeps
        // freckles on top.
        using var blush = Pictures.Fill(Palette.Paint(BucketColor.Pink).WithAlpha(120));
        canvas.DrawCircle(90, 160, 10, blush);
        canvas.DrawCircle(166, 160, 10, blush);

        switch (p.Extra)
        {
            case Extra.Glasses:
                using (var frame = Pictures.Stroke(new SKColor(40, 40, 50), 5))
                {
                    // Centred on the eyes. The inner edges fall at 106 + 18 = 124 and 150 - 18 =
                    // 132, exactly where the bridge begins and ends.
                    canvas.DrawCircle(106, 134, 18, frame);
                    canvas.DrawCircle(150, 134, 18, frame);
                    canvas.DrawLine(124, 134, 132, 134, frame);
                }
                break;
            case Extra.Moustache:
                using (var tache = Pictures.Fill(p.HairColor))
                {
                    // The halves meet at x = 128 and end at 164, just above the mouth.
                    canvas.DrawOval(new SKRect(104, 152, 128, 164), tache);
                    canvas.DrawOval(new SKRect(128, 152, 152, 164), tache);
                }
                break;
            case Extra.Earrings:
                using (var gold = Pictures.Fill(new SKColor(246, 196, 70)))
                {
                    canvas.DrawCircle(70, 160, 7, gold);
                    canvas.DrawCircle(186, 160, 7, gold);
                }
                break;
            case Extra.Bow:
                using (var bow = Pictures.Fill(Palette.Paint(BucketColor.Red)))
                {
                    canvas.DrawCircle(172, 66, 14, bow);
                    canvas.DrawCircle(196, 70, 14, bow);
                }
                break;
            case Extra.Freckles:
                // Mixed from the person's own skin, so the dots suit light and dark faces alike.
                using (var dots = Pictures.Fill(Pictures.Mix(p.Skin, new SKColor(150, 80, 40), 0.5f)))
                {
                    foreach (var (x, y) in new[] { (96f, 150f), (104f, 156f), (88f, 156f), (160f, 150f), (152f, 156f), (168f, 156f) })
                    {
                        canvas.DrawCircle(x, y, 3, dots);
                    }
                }
                break;
        }
    });
}
