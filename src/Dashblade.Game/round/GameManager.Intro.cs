using System.Collections;
using Dashblade.Engine.Core;

namespace Dashblade.Game.Round;

// The round's intro and headings. (Placeholder: the intro work replaces this file.)
public sealed partial class GameManager
{
    /// <summary>Dissolves the intro glitch from half torn to a plain view over <paramref name="time"/> seconds,
    /// counted in fixed steps per frame so it lasts the same number of frames at any frame rate.</summary>
    public IEnumerator ProgressOverTime(float time)
    {
        float elapsed = 0f;
        while (elapsed <= time)
        {
            if (cameraTransition != null) cameraTransition.progress = Mathx.Lerp(0.5f, 0f, elapsed / time);
            elapsed += Time.fixedDeltaTime;
            yield return null;
        }
        if (cameraTransition != null)
        {
            cameraTransition.progress = 0f;
            GameObject.Destroy(cameraTransition);
            cameraTransition = null;
        }
        ninja?.startStand();
    }

    /// <summary>Slides the round heading in and out.</summary>
    public IEnumerator showHeading() { yield return null; }
}
