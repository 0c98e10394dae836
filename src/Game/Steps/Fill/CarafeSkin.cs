using Engine;

namespace Pavo;

/// <summary>Base of a jug skin's behaviour; a skin that shows the poured colour somewhere of its own overrides
/// <see cref="SetColor"/>.</summary>
public class CarafeSkin : Behaviour
{
    /// <summary>The liquid inside the jug, if the skin shows one.</summary>
    public Wobble? wobble;

    public virtual void SetColor(Color color) { }
}
