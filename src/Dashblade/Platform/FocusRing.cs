using Dashblade.Engine.Core;
using Dashblade.Engine.Input;
using Dashblade.Engine.UI;
using Raylib_cs;

namespace Dashblade.Desktop.Platform;

/// <summary>Draws the keys-and-pad focus ring round the focused overlay button (or scene target: an orb): a gold frame that breathes a little.</summary>
public static class FocusRing
{
    public static void Draw()
    {
        if (!FocusNavigator.RingVisible || !FocusNavigator.TryGetFocusRect(out float x, out float y, out float w, out float h)) return;
        float pad = 4f + 2f * MathF.Sin((float)Raylib.GetTime() * 5f);
        float thick = MathF.Max(3f, Screen.height / 240f);
        var rect = new Rectangle(x - pad - thick, Screen.height - (y + h) - pad - thick, w + 2 * (pad + thick), h + 2 * (pad + thick));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 8, thick, new Color(240, 196, 92, 255));
    }
}
