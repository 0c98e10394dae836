using Engine;

namespace Pavo;

/// <summary>
/// The decorative pieces one sprinkle option puts in a shaker skin, kept together so the option shows them again
/// without building them anew: switching options or starting the next step parks the other option's pieces
/// instead of destroying them.
/// </summary>
public sealed class ShakerFill : Component
{
    /// <summary>The option whose pieces these are; they wait under it while another option shows its own.</summary>
    public Sprinkles? Owner { get; set; }
    /// <summary>The skin the pieces were made to fit.</summary>
    public Bottle? Skin { get; set; }

    public void Park()
    {
        GameObject.SetActive(false);
        if (Owner.IsAlive()) Transform.SetParent(Owner!.Transform, false);
        else GameObject.Destroy(GameObject);
    }
}
