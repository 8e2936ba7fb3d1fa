using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Keeps the coin label on its object showing the stored balance, for screens where coins are spent without
/// the label being told (the unlock box takes its price straight from the store). Text changes only when
/// the balance does.
/// </summary>
public sealed class CoinsLabelFollowsStore : Component
{
    private int _shown = int.MinValue;

    protected override void OnUpdate()
    {
        int balance = Prefs.GetInt(PrefKeys.Coins, 0);
        if (balance == _shown) return;
        _shown = balance;
        var label = GetComponent<TextLabel>();
        if (label != null) label.Text = NumberFormat.General(balance);
    }
}
