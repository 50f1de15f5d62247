using Gloam.Engine;

namespace Gloam.Story;

/// <summary>A warning light that pulses: its intensity ramps evenly between a minimum and a maximum.</summary>
public sealed class cTowerLightFlash : GameBehaviour
{
    [RuntimeOnly] public LightSource myLight = null!;
    public float maxIntensity = 1f;
    public float minIntensity = 0f;
    public float pulseSpeed = 1f;
    public float targetIntensity = 1f;
    [RuntimeOnly] public float currentIntensity;

    protected internal override void OnFirstFrame()
    {
        myLight = Object.GetComponent<LightSource>()!;
        if (myLight == null) Log.Warning($"{Object.Name}: no light on this object to pulse");
        // The ramp heads for one of its ends; a target between them (the default 1 under a higher maximum)
        // would stop the pulse there for good.
        if (targetIntensity > minIntensity && targetIntensity < maxIntensity) targetIntensity = maxIntensity;
    }

    protected internal override void OnFrame()
    {
        if (myLight == null) return; // nothing to drive; said once on the first frame
        float current = myLight.intensity;
        float next = MoveTowards(current, targetIntensity, Clock.DeltaTime * pulseSpeed);
        if (next >= maxIntensity)
        {
            next = maxIntensity;
            targetIntensity = minIntensity;
        }
        else if (next <= minIntensity)
        {
            next = minIntensity;
            targetIntensity = maxIntensity;
        }
        currentIntensity = next;
        myLight.intensity = next;
    }

    static float MoveTowards(float current, float target, float step)
    {
        if (MathF.Abs(target - current) <= step) return target;
        return target - current >= 0 ? current + step : current - step;
    }
}
