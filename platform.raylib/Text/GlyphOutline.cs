/*
 * Flattens one glyph at a time: Read hands HarfBuzz a handle to this object, and the static
 * callbacks find it again through Of and replay the contours into the instance methods. These
 * scale font units to pixels and append to one list, with _pen as the last point and _start as the
 * contour's first. The list is reused, so a result must be consumed before the next Read on the
 * same object.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DipDye.Platform.Raylib;

/// <summary>
/// A glyph's outline as straight segments in pixels (y up from the baseline), read through HarfBuzz's
/// drawing callbacks; curves are cut into segments short enough that no pixel can tell.
/// </summary>
internal sealed unsafe class GlyphOutline
{
    /// <summary>
    /// The same native library HarfBuzzSharp loads, so font handles made by the wrapper are valid
    /// in these calls.
    /// </summary>
    private const string HarfBuzz = "libHarfBuzzSharp";
    /// <summary>
    /// One callback table shared by all instances; what differs per glyph arrives through the data
    /// pointer.
    /// </summary>
    private static IntPtr s_funcs;

    private readonly List<(Vector2 a, Vector2 b)> _segments = [];
    private Vector2 _start;
    private Vector2 _pen;
    private float _scale;

    public IReadOnlyList<(Vector2 a, Vector2 b)> segments => _segments;

    /// <summary>Reads glyph <paramref name="glyph"/> of <paramref name="face"/> at <paramref name="pixelsPerEm"/>.</summary>
    public GlyphOutline Read(FontFace face, uint glyph, float pixelsPerEm)
    {
        _segments.Clear();
        // At 32 pixels per em and 1000 units per em the scale is 0.032, so a point 500 units up
        // lands at 16 pixels.
        _scale = pixelsPerEm / face.unitsPerEm;
        var handle = GCHandle.Alloc(this);
        try
        {
            // The callbacks run before this call returns, so the handle need only live this long;
            // left unfreed, it would keep this object alive for good.
            hb_font_draw_glyph(face.font.Handle, glyph, Funcs(), GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
        }
        // Ends a last contour left open. It also leaves _pen equal to _start, so the first MoveTo
        // of the next Read adds no stray segment.
        Close();
        return this;
    }

    private void MoveTo(Vector2 p)
    {
        // Must come before _start is overwritten, since the closing edge runs back to the old
        // start.
        Close();
        _start = _pen = p * _scale;
    }

    private void LineTo(Vector2 p)
    {
        p *= _scale;
        if (p != _pen)
        {
            _segments.Add((_pen, p));
        }
        _pen = p;
    }

    private void QuadTo(Vector2 c, Vector2 p)
    {
        c *= _scale;
        p *= _scale;
        var p0 = _pen;
        // The second difference measures the bend: from (0,0) through control (10,20) to (20,0) it
        // is 40 pixels long, and sqrt(40 / 0.8) = 7.07 gives 8 segments. A straight, evenly spaced
        // curve gives 0 and is clamped to 1.
        int n = Steps((p0 - 2 * c + p).Length());
        for (int i = 1; i <= n; i++)
        {
            // At i = n, t is exactly 1 and u is 0, so the curve ends on p itself and the next
            // command joins without a gap.
            float t = (float)i / n, u = 1 - t;
            Segment(u * u * p0 + 2 * u * t * c + t * t * p);
        }
    }

    private void CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        c1 *= _scale;
        c2 *= _scale;
        p *= _scale;
        var p0 = _pen;
        // A cubic has a second difference at each end; the larger sets the count for the whole
        // curve.
        int n = Steps(1.5f * MathF.Max((p0 - 2 * c1 + c2).Length(), (c1 - 2 * c2 + p).Length()));
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            Segment(u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p);
        }
    }

    // A curve that bends by d pixels stays within a tenth of a pixel of its chords with this many of them.
    private static int Steps(float d) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(d / 0.8f)), 1, 64);

    private void Segment(Vector2 p)
    {
        if (p != _pen)
        {
            _segments.Add((_pen, p));
        }
        _pen = p;
    }

    /// <summary>
    /// Safe to repeat, since a closed contour adds nothing. The rasterizer relies on closed
    /// contours: its running sum returns to zero only when they are, and an open one would smear
    /// coverage along the row.
    /// </summary>
    private void Close()
    {
        if (_pen != _start)
        {
            _segments.Add((_pen, _start));
        }
        _pen = _start;
    }

    /// <summary>
    /// Valid only while Read is inside the draw call, as the handle is freed right after.
    /// </summary>
    private static GlyphOutline Of(IntPtr data) => (GlyphOutline)GCHandle.FromIntPtr(data).Target!;

    private static IntPtr Funcs()
    {
        if (s_funcs != IntPtr.Zero)
        {
            return s_funcs;
        }
        var f = hb_draw_funcs_create();
        // Static entry points need no delegate kept alive, and there is no user data to free,
        // hence the two zeros.
        hb_draw_funcs_set_move_to_func(f, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&OnMoveTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_line_to_func(f, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&OnLineTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_quadratic_to_func(f, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void>)&OnQuadTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_cubic_to_func(f, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void>)&OnCubicTo, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_set_close_path_func(f, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, IntPtr, void>)&OnClose, IntPtr.Zero, IntPtr.Zero);
        hb_draw_funcs_make_immutable(f);
        // Stored only once the table is complete, so a failure on the way leaves it zero and the
        // next call starts over.
        s_funcs = f;
        return f;
    }

    /// <summary>
    /// Parameter order and calling convention must match HarfBuzz's callback type, as the casts to
    /// IntPtr hide a mismatch from the compiler.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Of(data).MoveTo(new Vector2(x, y));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user) => Of(data).LineTo(new Vector2(x, y));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnQuadTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user) =>
        Of(data).QuadTo(new Vector2(cx, cy), new Vector2(x, y));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user) =>
        Of(data).CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnClose(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => Of(data).Close();

    [DllImport(HarfBuzz)]
    private static extern IntPtr hb_draw_funcs_create();

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_move_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_line_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_set_close_path_func(IntPtr funcs, IntPtr func, IntPtr user, IntPtr destroy);

    [DllImport(HarfBuzz)]
    private static extern void hb_draw_funcs_make_immutable(IntPtr funcs);

    [DllImport(HarfBuzz)]
    private static extern void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr data);
}
