using System.Numerics;
using Platform.Core;

namespace Platform.Packages.Flight;

/// <summary>A fire ball that swells and fades, and a smoke cloud that rises and stays: children "Fire" and
/// "Smoke" of its entity, scaled over <see cref="Duration"/> of game time after <see cref="Play"/>.</summary>
public sealed class ExplosionEffect : Behaviour
{
    public float Duration = 1.6f;
    public float Size = 8f;
    public Transform? Fire, Smoke;

    float age = -1f;

    public bool Playing => age >= 0f && age < Duration;

    public void Play()
    {
        age = 0f;
        Entity.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (age < 0f || age >= Duration) return;
        age = MathF.Min(age + Time.DeltaTime, Duration);
        Apply();
    }

    void Apply()
    {
        float k = age / Duration;
        if (Fire != null)
        {
            // swells quickly, then shrinks away
            float s = k < 0.3f ? k / 0.3f : 1f - (k - 0.3f) / 0.7f;
            Fire.Entity.SetActive(s > 0.02f);
            Fire.LocalScale = new Vector3(MathF.Max(s, 0.01f) * Size);
        }
        if (Smoke != null)
        {
            float s = 0.4f + 0.6f * MathF.Min(k * 2f, 1f);
            Smoke.LocalScale = new Vector3(s * Size * 0.9f, s * Size * 0.6f, s * Size * 0.9f);
            Smoke.LocalPosition = new Vector3(0f, Size * 0.3f + k * Size * 0.5f, 0f);
        }
    }
}
