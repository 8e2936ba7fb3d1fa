using Keepshot.Engine;

namespace Keepshot;

/// <summary>A label showing the coin balance; the first one in a scene also adds coins and refreshes every label.</summary>
public sealed class CoinsText : Component
{
    [NotCloned] public TextLabel? myTextMesh;

    private readonly List<CoinsText> _labels = new();

    protected override void OnCreated()
    {
        myTextMesh = GetComponent<TextLabel>();
        if (myTextMesh != null) myTextMesh.Text = NumberFormat.General(Prefs.GetInt(PrefKeys.Coins, 0));
    }

    public void AddCoins(int value)
    {
        Log.Info("add coins: " + NumberFormat.General(value));
        // Added where the balance is kept, not to the value read earlier: nothing added meanwhile is lost.
        int balance = Prefs.AddInt(PrefKeys.Coins, value, 0);
        UpdateCoinsTexts(NumberFormat.General(balance));
        var sounds = GameSounds.In(Scene);
        if (value > 0) sounds?.Play(sounds.coin, 0.8f);
    }

    public void UpdateCoinsTexts(string text)
    {
        _labels.Clear();
        Scene.FindAll(_labels);
        foreach (var l in _labels) l.SetCoinText(text);
        _labels.Clear();
    }

    public void SetCoinText(string text)
    {
        if (myTextMesh != null) myTextMesh.Text = text;
    }
}
