using Dashblade.Engine.Core;
using Dashblade.Engine.UI;

namespace Dashblade.Game.Round;

/// <summary>Keeps what is drawn on a picture (its words, its seal) as opaque as the picture, so fading the
/// picture fades them with it.</summary>
public sealed class FadeWithImage : Behaviour
{
    public Image? image;
    public UIGraphic[] followers = System.Array.Empty<UIGraphic>();
    float[] opacity = System.Array.Empty<float>();

    protected override void Start()
    {
        opacity = new float[followers.Length];
        for (int i = 0; i < followers.Length; i++) opacity[i] = followers[i].color.a;
        LateUpdate();
    }

    protected override void LateUpdate()
    {
        if (image == null || opacity.Length != followers.Length) return;
        float a = image.color.a;
        for (int i = 0; i < followers.Length; i++) followers[i].color.a = opacity[i] * a;
    }
}
