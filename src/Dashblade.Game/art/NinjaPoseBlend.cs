namespace Dashblade.Game.Art;

/// <summary>Blends a ninja's pose briefly from the one shown when its animator's state changes (the first
/// state shows at once). Rising from a fall ("Death..." states) takes four times as long.</summary>
public struct NinjaPoseBlend
{
    string lastState;
    NinjaPose applied, blendFrom;
    float blendElapsed, currentBlend;

    /// <summary>The pose applied last.</summary>
    public readonly NinjaPose Applied => applied;

    /// <summary>Advances the blend by <paramref name="dt"/> towards <paramref name="target"/>, the pose of
    /// <paramref name="state"/>, and returns the pose to show.</summary>
    public NinjaPose Step(string state, in NinjaPose target, float dt, float blendTime)
    {
        lastState ??= "";
        if (state != lastState)
        {
            blendFrom = applied;
            currentBlend = lastState.StartsWith("Death", StringComparison.Ordinal) ? blendTime * 4f : blendTime;
            blendElapsed = lastState.Length == 0 ? currentBlend : 0f;
            lastState = state;
        }
        if (blendElapsed < currentBlend)
        {
            blendElapsed += dt;
            applied = NinjaPose.Lerp(blendFrom, target, currentBlend <= 0 ? 1f : blendElapsed / currentBlend);
        }
        else applied = target;
        return applied;
    }
}
