using Gloam.Engine;

namespace Gloam.Story;

/// <summary>A flickering light: every frame a new random intensity, shown as the average of the last few.</summary>
public sealed class PoliceLight : GameBehaviour
{
    public LightSource? light;
    public float minIntensity = 0f;
    public float maxIntensity = 1f;
    public int smoothing = 5;
    [RuntimeOnly] public Queue<float> smoothQueue = null!;
    [RuntimeOnly] public float lastSum;

    protected internal override void OnFirstFrame()
    {
        smoothQueue = new Queue<float>(Math.Max(1, smoothing));
        light ??= Object.GetComponent<LightSource>();
    }

    protected internal override void OnFrame()
    {
        if (light == null) return;
        // A smoothing below 1 still keeps the newest value, so the light never averages an empty queue.
        while (smoothQueue.Count > 0 && smoothQueue.Count >= smoothing) lastSum -= smoothQueue.Dequeue();
        float r = Random.Range(minIntensity, maxIntensity);
        smoothQueue.Enqueue(r);
        lastSum += r;
        light.intensity = lastSum / smoothQueue.Count;
    }

    public void Reset()
    {
        smoothQueue?.Clear();
        lastSum = 0f;
    }
}
