using Engine;

namespace Pavo;

/// <summary>A cover's full-screen picture: its colour (alpha included) is what the covers fade.</summary>
public class ShieldImage : Component
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set { _color = value; Apply(value); }
    }

    /// <summary>Pushes the colour to whatever draws the picture.</summary>
    protected virtual void Apply(Color c) { }
}
