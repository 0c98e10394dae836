using Engine;
using Pavo;

namespace Kestrova;

/// <summary>
/// The rules of one upgrade track (items, walls or floors): its stages in purchase order, its price list and
/// the profile counter of stages bought. Walls and floors replace the previous stage; items accumulate. A price
/// list shorter than the stages is refused when the track is made: only the priced stages can be bought.
/// </summary>
public sealed class UpgradeTrack
{
    public readonly string Name;
    private readonly IReadOnlyList<UpgradeStage?> _stages;
    private readonly IReadOnlyList<int> _prices;
    private readonly Func<Profile, int> _getCount;
    private readonly Action<Profile, int> _setCount;

    /// <summary>True when buying a stage hides the one before (walls, floors).</summary>
    public readonly bool Replaces;

    public UpgradeTrack(string name, IReadOnlyList<UpgradeStage?> stages, IReadOnlyList<int>? prices, bool replaces,
        Func<Profile, int> getCount, Action<Profile, int> setCount)
    {
        Name = name;
        _stages = stages;
        _prices = prices ?? Array.Empty<int>();
        Replaces = replaces;
        _getCount = getCount;
        _setCount = setCount;
        if (_prices.Count < _stages.Count)
            Log.Error($"Bakery upgrades: the {name} track has {_stages.Count} stages but its price list only {_prices.Count} entries; " +
                      $"stages past entry {_prices.Count} cannot be bought until the list is completed.");
    }

    public int StageCount => _stages.Count;

    /// <summary>Stages that can be bought: every stage, unless the price list was refused as too short.</summary>
    public int Buyable => Math.Min(_stages.Count, _prices.Count);

    public bool PricesRefused => _prices.Count < _stages.Count;

    /// <summary>Stages bought (the profile's counter; none without a profile).</summary>
    public int Count => Profile.Instance is { } p ? _getCount(p) : 0;

    /// <summary>All (buyable) stages bought.</summary>
    public bool IsMax => Count >= Buyable;

    /// <summary>The price of the next stage; 0 when nothing is left to buy.</summary>
    public int Price => IsMax ? 0 : _prices[Math.Clamp(Count, 0, Buyable - 1)];

    /// <summary>The price shown while the player cannot afford it: the next stage's, never past the list.</summary>
    public int NextPrice => _prices.Count == 0 ? 0 : _prices[Math.Clamp(Count, 0, Math.Min(Buyable, _prices.Count - 1))];

    public bool CanUpgrade(int coins) => !IsMax && coins >= Price;

    /// <summary>Coins that buy every stage still to buy.</summary>
    public long CostToComplete
    {
        get
        {
            long sum = 0;
            for (int k = Math.Max(0, Count); k < Buyable; k++) sum += _prices[k];
            return sum;
        }
    }

    /// <summary>Shows the next stage with its effects (for walls and floors the previous one goes), counts it and
    /// saves. A track already at its end buys nothing and returns false.</summary>
    public bool Buy()
    {
        var p = Profile.Instance;
        if (p == null || IsMax) return false;
        int k = Math.Max(0, Count);
        _stages[k]?.Show(true);
        if (Replaces && k > 0) _stages[k - 1]?.Hide();
        _setCount(p, k + 1);
        p.RequestSave();
        return true;
    }

    /// <summary>Stages below <paramref name="bought"/> shown without effects, the others hidden. A replacing track
    /// shows the earlier ones as well and lets each newer one hide the one under it, as buying did.</summary>
    public void Display(int bought)
    {
        for (int i = 0; i < _stages.Count; i++)
        {
            var s = _stages[i];
            if (s == null) continue;
            if (i < bought) s.Show(false);
            else s.Hide();
        }
        if (!Replaces) return;
        // Only the newest bought wall or floor stays up.
        int top = Math.Min(bought, _stages.Count) - 1;
        for (int i = 0; i < top; i++) _stages[i]?.Hide();
    }

    /// <summary>Hides every stage's object.</summary>
    public void HideAll()
    {
        foreach (var s in _stages) s?.Hide();
    }
}
