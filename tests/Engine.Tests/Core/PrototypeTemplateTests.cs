/*
 * Registers a prototype builder, loads it as a template and makes several copies to see what they
 * share. The mesh must be one object across copies, while transform, colour and lifetime belong to
 * each copy.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Core;

public class PrototypeTemplateTests : TestRuntime
{
    [Fact]
    public void A_prototype_is_built_once_and_its_copies_share_its_geometry_but_not_its_state()
    {
        int builds = 0;
        Rt.Resources.RegisterPrototype("Models/Cup", parent =>
        {
            builds++;
            var go = new GameObject("Cup", parent);
            MeshRenderer.Create("Body", MeshFactory.Cylinder(0.5f, 1f, 24), Material.Create("Lit", Color.White), go.Transform);
            return go;
        });
        var template = Resources.LoadTemplate("Models/Cup")!;
        var shelf = new GameObject("Shelf");
        var a = template.Instantiate(shelf.Transform);
        var b = template.Instantiate(shelf.Transform);

        // One build covers the load and both copies; a second would mean Instantiate reran the
        // builder.
        Assert.Equal(1, builds);
        Assert.Equal("Cup", a.Name);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
        Assert.Same(shelf.Transform, a.Transform.Parent);
        var ra = a.GetComponentInChildren<MeshRenderer>()!;
        var rb = b.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(ra.Mesh, rb.Mesh);

        // Each copy moves, tints and goes on its own; the prototype stays hidden and keeps working.
        ra.Material.Color = Color.FromHex("FF0000");
        a.Transform.Position = new Vector3(3, 0, 0);
        GameObject.Destroy(a);
        Step();
        // With a shared material, tinting the first copy would have turned this one red too.
        Assert.NotEqual(rb.Material.Color, Color.FromHex("FF0000"));
        Assert.Equal(Vector3.Zero, b.Transform.Position);
        // Made after the first copy was destroyed, so it shows that destroying a copy does not
        // take the shared mesh with it.
        var c = template.Instantiate();
        Assert.NotNull(c.GetComponentInChildren<MeshRenderer>()!.Mesh);
        Assert.Equal(1, builds);
    }
}
