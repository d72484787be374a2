using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Mission;

/// <summary>A health bar with a death effect that plays once when the health runs out.</summary>
internal sealed class PlayerHealth : Behaviour
{
    public float maxHealth;
    public float currentHealth;
    public Image? healthProgress;
    public AudioSource? audioSource;
    public AudioClip? deathSound;
    /// <summary>The explosion effect, copied at the entity's pose.</summary>
    public Prefab? particles;
    /// <summary>True until the death effect has played.</summary>
    public bool explode;
    public bool playerDead;

    protected override void Start()
    {
        explode = true;
        playerDead = false;
        currentHealth = maxHealth;
        if (GetComponent<AudioSource>() is { } own) audioSource = own;
    }

    protected override void Update()
    {
        if (healthProgress != null) healthProgress.FillAmount = currentHealth / 100f;
        if (currentHealth > 0f || !explode) return;
        audioSource?.PlayOneShot(deathSound);
        if (particles != null) Engine.Instantiate(particles, Transform.Position, Transform.Rotation);
        explode = false;
        playerDead = true;
    }
}
