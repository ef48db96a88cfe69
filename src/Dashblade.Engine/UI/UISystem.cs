namespace Dashblade.Engine.UI;

/// <summary>Dispatches pointer input to the overlay's buttons, sliders and toggles; the hit test.</summary>
public static class UISystem
{
    internal static void ProcessInput() { }
    internal static void Clear() { }
}
