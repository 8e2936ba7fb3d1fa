using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The numbered box of the unlock screen: balls knock its number down with a rising hit sound, and when it
/// reaches zero it bursts, unlocks one random locked look and stops the cannons.
/// </summary>
public sealed class UnlockBoxHealth : Component
{
    /// <summary>Hit-sound pitch at full health and at no health left.</summary>
    public const float FullHealthPitch = 0.2f;
    public const float NoHealthPitch = 2f;

    public int health = 10;
    public int maxHealth = -1;
    [NotCloned] public TextLabel? myTextMesh;
    public SpriteRenderer? threatRenderer;
    public Color[] threatColors = Array.Empty<Color>();
    public int threatLevel;
    [NotCloned] public Animator? anim;
    [NotCloned] public AudioSource? myAudio;
    public SpriteRenderer? healthRenderer;
    public Color minHealthColor = Color.Red;
    public Color maxHealthColor = Color.Green;
    public SceneObject? deathExplosion;

    [NotCloned] private readonly List<PlayerShootingScript> _cannons = new();

    protected override void OnFirstFrame()
    {
        maxHealth = health;
        ShowHealth();
        TintThreat(threatLevel);
        anim = GetComponent<Animator>();
        myAudio = GetComponent<AudioSource>();
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.Other.Tag == Tags.Ball) DecreaseHealth(1);
    }

    public void DecreaseHealth(int value)
    {
        // Balls still arriving in the frame the box burst change nothing.
        if (SceneObject.IsPendingDestroy) return;
        health -= value;
        ShowHealth();
        if (health > 0)
        {
            anim?.SetBool(PanelFlags.IsDamaged, true);
            if (maxHealth == -1) maxHealth = 100;
            if (myAudio != null)
            {
                myAudio.Pitch = NoHealthPitch + (FullHealthPitch - NoHealthPitch) * HealthShare();
                myAudio.Play();
            }
            UpdateHealthColor();
            return;
        }
        SpawnDeathExplosion();
        Scene.FindFirst<CoinUnlockManager>()?.UnlockRandomObjectFromList();
        _cannons.Clear();
        Scene.FindAll(_cannons);
        foreach (var cannon in _cannons) cannon.isFiring = false;
        _cannons.Clear();
        Destroy(SceneObject);
    }

    public void UpdateHealthColor()
    {
        if (healthRenderer != null) healthRenderer.Color = Color.Lerp(minHealthColor, maxHealthColor, HealthShare());
    }

    public void SetHealth(int value)
    {
        health = value;
        ShowHealth();
        maxHealth = health;
        UpdateHealthColor();
        if (health > 0) return;
        SpawnDeathExplosion();
        Destroy(SceneObject);
    }

    public void AddHealth(int value)
    {
        health += value;
        maxHealth = health;
        UpdateHealthColor();
    }

    public int GetThreatLevel() => threatLevel;

    public void SetThreatLevel(int value)
    {
        threatLevel = value;
        TintThreat(value);
    }

    public void PlayAudioSource() => (myAudio ?? GetComponent<AudioSource>())?.Play();

    /// <summary>Share of health left, 0..1 (0 when the full health is unknown or zero).</summary>
    private float HealthShare() => maxHealth > 0 ? Math.Clamp(health / (float)maxHealth, 0f, 1f) : 0f;

    private void ShowHealth()
    {
        myTextMesh ??= SceneObject.GetComponentInChildren<TextLabel>();
        if (myTextMesh != null) myTextMesh.Text = NumberFormat.General(health);
    }

    /// <summary>Tints with the colour of the level, or the last colour beyond the last level.</summary>
    private void TintThreat(int level)
    {
        if (threatRenderer == null || threatColors.Length == 0) return;
        threatRenderer.Color = threatColors[Math.Clamp(level, 0, threatColors.Length - 1)];
    }

    private void SpawnDeathExplosion()
    {
        if (deathExplosion != null) Instantiate(deathExplosion, Transform.Position);
    }
}
