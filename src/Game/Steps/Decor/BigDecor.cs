using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>One topper of the big-decoration step (<see cref="BigDecorModels.Ids"/>): its button icon is rendered
/// from the model; the dragged preview and the placed topper are copies of it.</summary>
public sealed class BigDecor : IIconOption
{
    [Authored] public string model = "heart";
    [Authored(Min = 0.2, Max = 3)] public float scale = 1f;

    public Sprite? Icon => DecorContent.Icon(DecorContent.BigFolder, model);

    /// <summary>A copy of the topper at its scale, under <paramref name="parent"/>.</summary>
    public GameObject Model(Transform parent)
    {
        var holder = new GameObject("Topper " + model, parent);
        var m = DecorContent.Big(model, holder.Transform);
        m.Transform.LocalScale = new System.Numerics.Vector3(scale);
        return holder;
    }
}
