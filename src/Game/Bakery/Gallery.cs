using Pavo;

namespace Kestrova;

/// <summary>The gallery of finished cakes.</summary>
public class Gallery : PopupTemplate
{
    protected override void Awake() => ScenePlaceholder.Build(this, "Gallery");

    public override void OnBackButtonPressed() => Close();
}
