namespace Pavo;

/// <summary>The result screen's arithmetic: coin reward, stars, compliments and the gift-progress dots.</summary>
public static class ResultRules
{
    public const int MinCoins = 5;
    public const int MaxCoins = 100;
    public const int Multiplier = 3;
    public const int GiftDotCount = 6;

    // Keys of the translation table.
    public static readonly string[] LowCompliments = { "RESULT_TRY_HARDER", "RESULT_TRY_BETTER" };
    public static readonly string[] MidCompliments = { "RESULT_COOL", "RESULT_GOOD" };
    public static readonly string[] HighCompliments = { "RESULT_AWESOME", "RESULT_PERFECT", "RESULT_MARVELOUS" };

    /// <summary>The integer part of the match in percent, clamped to 5..100 first.</summary>
    public static int CoinReward(float match)
    {
        float p = match * 100f;
        if (float.IsNaN(p)) p = 0f;
        return (int)Math.Clamp(p, MinCoins, MaxCoins);
    }

    /// <summary>The score shown by the popup sequence: integer percent clamped to 0..101.</summary>
    public static int Score(float match)
    {
        float p = match * 100f;
        if (float.IsNaN(p)) return 0;
        return (int)Math.Clamp(p, 0f, 101f);
    }

    /// <summary>How many of the three stars a shown percentage lights (star 0 always).</summary>
    public static int StarsFor(int percent) => percent >= 80 ? 3 : percent >= 40 ? 2 : 1;

    /// <summary>The compliment group for an integer score.</summary>
    public static string[] ComplimentGroup(int score) =>
        score <= 34 ? LowCompliments : score <= 67 ? MidCompliments : HighCompliments;

    /// <summary>A compliment drawn uniformly from the score's group, in the interface's language.</summary>
    public static string Compliment(int score)
    {
        var group = ComplimentGroup(score);
        return Localization.Get(group[Engine.Rng.Range(0, group.Length)]);
    }

    /// <summary>The current dot of the gift progress: (level - 2) mod rate with the sign of the dividend, so a
    /// player still on level 1 sees every dot empty.</summary>
    public static int GiftProgress(int nextLevel, int rate) => rate <= 0 ? 0 : (nextLevel - 2) % rate;

    /// <summary>Whether a finished normal level earns the gift screen: after every rate-th level.</summary>
    public static bool GiftDue(bool vip, int nextLevel, int rate) => !vip && rate > 0 && nextLevel > 1 && nextLevel % rate == 1;

    /// <summary>The coins each of <paramref name="pieces"/> flying diamonds carries; they add up to the amount.</summary>
    public static int CoinsOfPiece(int amount, int pieces, int index) =>
        pieces <= 0 ? 0 : amount / pieces + (index < amount % pieces ? 1 : 0);
}
