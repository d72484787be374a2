/*
 * Checks that a player's health drives the health bar and that reaching zero sets off the death
 * sound and the explosion just once. Build wires a player, a bar, an audio source and an explosion
 * prefab into one engine and returns the pieces to compare. The tests then write the health field,
 * step frames, and read the result from the component's flags, the bar's fill, the engine's
 * one-shots and its entities.
 */
using Game.Mission;
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Failure;

public class PlayerHealthTests
{
    sealed class Rig
    {
        public required Entity Player;
        public required PlayerHealth Health;
        public required Image Bar;
        public required AudioClip Sound;
        public required AudioSource Source;
    }

    /// <summary>
    /// With sourceOnEntity true the component is wired to a source on another entity while the
    /// player carries one too, and Source holds the player's, so a test can tell which one ends up
    /// in use.
    /// </summary>
    static Rig Build(Engine engine, float maxHealth, bool sourceOnEntity)
    {
        var player = engine.CreateEntity("Player");
        player.Transform.Position = new System.Numerics.Vector3(4f, 1f, -2f);
        var wired = engine.CreateEntity(sourceOnEntity ? "Elsewhere" : "Speaker").AddComponent<AudioSource>();
        var own = sourceOnEntity ? player.AddComponent<AudioSource>() : wired;
        var bar = engine.CreateEntity("HealthBar").AddComponent<Image>();
        var sound = new AudioClip("death", new float[44100 * 20], 44100);
        var health = player.AddComponent<PlayerHealth>();
        health.maxHealth = maxHealth;
        health.healthProgress = bar;
        health.audioSource = wired;
        health.deathSound = sound;
        health.particles = new Prefab("Explosion", e => e.CreateEntity("Explosion"));
        return new Rig { Player = player, Health = health, Bar = bar, Sound = sound, Source = own };
    }

    /// <summary>
    /// Matches on the clone's name, so renaming the prefab would turn this count into zero.
    /// </summary>
    static int Explosions(Engine engine) => engine.Entities.Count(e => e.Name == "Explosion(Clone)" && !e.IsDestroyed);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Zero_health_plays_the_death_effect_in_the_first_frame_and_only_once(bool sourceOnEntity)
    {
        using var engine = TestEngine.Create();
        var r = Build(engine, 0f, sourceOnEntity);

        engine.Step(1);

        Assert.True(r.Health.playerDead);
        Assert.False(r.Health.explode);
        Assert.Same(r.Source, r.Health.audioSource);
        Assert.Equal(1, engine.Audio.OneShotCount);
        Assert.Same(r.Sound, engine.Audio.GetOneShot(0).Clip);
        Assert.Same(r.Source, engine.Audio.GetOneShot(0).Source);
        Assert.Equal(1, Explosions(engine));
        var boom = engine.Entities.First(e => e.Name == "Explosion(Clone)");
        Assert.Equal(r.Player.Transform.Position, boom.Transform.Position);

        // The player is already dead here, so neither a negative value nor 120 more frames may
        // repeat the effect, and the bar stays at 0 instead of going below it.
        r.Health.currentHealth = -30f;
        engine.Step(120);
        Assert.Equal(1, engine.Audio.OneShotCount);
        Assert.Equal(1, Explosions(engine));
        Assert.Equal(0f, r.Bar.FillAmount);
    }

    [Fact]
    public void Bar_follows_the_health_and_the_effect_waits_for_zero()
    {
        using var engine = TestEngine.Create();
        var r = Build(engine, 80f, sourceOnEntity: true);
        engine.Step(1);
        Assert.Equal(80f, r.Health.currentHealth);
        // 80 out of a maximum of 80 fills only 0.8, because the fill is health over 100 and not
        // over maxHealth; 0.5 gives 0.005 the same way.
        Assert.Equal(0.8f, r.Bar.FillAmount, 5);
        Assert.True(r.Health.explode);

        r.Health.currentHealth = 0.5f;
        engine.Step(10);
        Assert.Equal(0.005f, r.Bar.FillAmount, 5);
        Assert.False(r.Health.playerDead);
        Assert.Equal(0, Explosions(engine));

        r.Health.currentHealth = 0f;
        engine.Step(1);
        Assert.True(r.Health.playerDead);
        Assert.Equal(1, Explosions(engine));
        Assert.Equal(1, engine.Audio.OneShotCount);
    }
}
