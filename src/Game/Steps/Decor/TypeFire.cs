namespace Pavo;

/// <summary>How a lit piece burns: two candle flames and two sparkler fireworks.</summary>
public enum TypeFire
{
    CandlesLightRed = 0,
    CandlesLightBlue = 1,
    FireworkRed = 2,
    FireworkBlue = 3,
}

/// <summary>An authored tag on a mini decoration; nothing depends on it.</summary>
public enum TypeMini
{
    Normal = 0,
    Candle = 1,
}
