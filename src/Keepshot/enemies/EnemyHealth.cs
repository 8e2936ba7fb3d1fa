using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The number on an enemy: its health. Shows it, tints the threat and health sprites, plays the hit
/// sound with a pitch that rises as health falls, and bursts the enemy when health drops below 1.
/// </summary>
public sealed class EnemyHealth : Component
{
    public float health = 100f;
    private float maxHealth = -1f;
    [NotCloned] private TextLabel? myTextMesh;
    public SpriteRenderer? threatRenderer;
    public List<Color> threatColors = new();
    public int threatLevel;
    [NotCloned] private Animator? anim;
    [NotCloned] private AudioSource? myAudio;
    public SpriteRenderer? healthRenderer;
    public Color minHealthColor = Color.Red;
    public Color maxHealthColor = Color.Green;
    public SceneObject? deathExplosion;
    public bool isImmune;
    public int scoreValue = 1;

    public float MaxHealth => maxHealth;

    /// <summary>
    /// The object's health, as GetComponent finds it: a blast asks this of every collider it touches, so the object
    /// remembers it instead of walking its components each time.
    /// </summary>
    public static EnemyHealth? Of(SceneObject o) => o.GetComponentCached<EnemyHealth>();

    protected override void OnCreated()
    {
        myTextMesh = SceneObject.GetComponentInChildren<TextLabel>();
        if (myTextMesh != null) myTextMesh.Text = NumberFormat.General(health);
        threatRenderer!.Color = threatColors[threatLevel];
        anim = GetComponent<Animator>();
        myAudio = GetComponent<AudioSource>();
    }

    protected override void OnRecycled(Component template)
    {
        var t = (EnemyHealth)template;
        health = t.health;
        maxHealth = t.maxHealth;
        if (!threatColors.SequenceEqual(t.threatColors))
        {
            threatColors.Clear();
            threatColors.AddRange(t.threatColors);
        }
        threatLevel = t.threatLevel;
        minHealthColor = t.minHealthColor;
        maxHealthColor = t.maxHealthColor;
        deathExplosion = t.deathExplosion;
        isImmune = t.isImmune;
        scoreValue = t.scoreValue;
        myTextMesh = null;
        anim = null;
        myAudio = null;
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.Other.Tag != Tags.Ball) return;
        DecreaseHealth(1);
        var ball = BallScript.Of(collision.Other);
        if (ball != null && ball.isBomb) ball.Explode();
    }

    public void DecreaseHealth(float value)
    {
        // An enemy that has already burst stays in the scene until the frame ends; it must not die (and pay) again,
        // as it would when a bomb's blast follows the impact that killed it.
        if (isImmune || SceneObject.IsPendingDestroy) return;
        health -= value;
        myTextMesh!.SetWholeNumber(health);
        if (health >= 1f)
        {
            anim?.SetBool(PanelFlags.IsDamaged, true);
            if (maxHealth == -1f) maxHealth = 100f;
            if (myAudio != null)
            {
                myAudio.Pitch = 2f - 1.8f * Math.Clamp(health / maxHealth, 0f, 1f);
                myAudio.Play();
            }
            UpdateHealthColor();
            return;
        }
        Scene.Find(ObjectNames.ScoreText)!.GetComponent<ScoreText>()!.IncreaseScore(scoreValue);
        SpawnDeathExplosion();
        Destroy(SceneObject);
    }

    /// <summary>Starts fetching what a hit reads and writes (a hint only: it changes nothing).</summary>
    internal void FetchForHit()
    {
        CacheHint.Fetch(myTextMesh);
        CacheHint.Fetch(anim);
        CacheHint.Fetch(myAudio);
        CacheHint.Fetch(healthRenderer);
    }

    /// <summary>The second step of <see cref="FetchForHit"/>, once its objects have come: the animator's flags.</summary>
    internal void FetchFlagsForHit() => anim?.FetchFlags();

    public void HalfHealth() => DecreaseHealth(health * 0.5f);

    public void AddHealth(float value)
    {
        health += value;
        maxHealth = health;
        myTextMesh?.SetWholeNumber(health);
        UpdateHealthColor();
    }

    public void SetHealth(int value)
    {
        health = value;
        // A merged enemy's new health: written as General writes a whole number (the same digits as F0 below a
        // million), without a string kept for every health a merge ever made.
        if (myTextMesh != null && MathF.Abs(health) < 1e6f) myTextMesh.SetWholeNumber(health);
        else if (myTextMesh != null) myTextMesh.Text = NumberFormat.General(health);
        else
        {
            myTextMesh = SceneObject.GetComponentInChildren<TextLabel>();
            myTextMesh?.SetWholeNumber(health);
        }
        maxHealth = health;
        UpdateHealthColor();
        if (health < 1f && !SceneObject.IsPendingDestroy)
        {
            SpawnDeathExplosion();
            Destroy(SceneObject);
        }
    }

    public int GetThreatLevel() => threatLevel;

    public void SetThreatLevel(int value)
    {
        threatLevel = value;
        int index = value >= threatColors.Count ? threatColors.Count - 1 : value;
        threatRenderer!.Color = threatColors[index];
    }

    public void PlayAudioSource() => myAudio?.Play();

    private void UpdateHealthColor()
    {
        if (healthRenderer == null) return;
        healthRenderer.Color = Color.Lerp(minHealthColor, maxHealthColor, maxHealth != 0f ? health / maxHealth : 0f);
    }

    private void SpawnDeathExplosion()
    {
        // Bursts come by the dozen a frame under bombs: finished ones are shown again rather than cloned.
        if (deathExplosion != null) Game.InstantiateReused(deathExplosion, Transform.Position);
    }
}
