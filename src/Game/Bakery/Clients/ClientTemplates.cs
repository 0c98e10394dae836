using System.Numerics;
using Engine;
using Engine.Animation;

namespace Kestrova;

/// <summary>
/// The customers' templates, "Clients/" + name, registered once per run, and the receiver of the delivery.
/// Every customer stands on its origin facing -z, about six units tall; a carried cake or box sits at
/// <see cref="Clients.cakeTransform"/> at half its size.
/// </summary>
public static class ClientTemplates
{
    public const string Folder = "Clients/";
    /// <summary>How big a carried cake (or its box) looks against its own size.</summary>
    public const float CarriedScale = 0.5f;
    /// <summary>The receiver holds the cake on its lap a little smaller, so its face shows over the cake.</summary>
    public const float ReceiverHoldScale = 0.42f;

    private sealed class Registered { }

    public static void Ensure(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        foreach (var look in ClientLooks.All)
        {
            var entry = look;
            var path = Folder + entry.Name;
            if (!runtime.Resources.Exists(path)) runtime.Resources.Register(path, () => new Template(path, Prototype(runtime, entry)));
        }
    }

    // Each customer is built once, its parts joined, and kept switched off; every visit is a copy sharing its
    // meshes and materials, so a new customer costs no new geometry.
    private sealed class Prototypes { public GameObject? Holder; }

    private static GameObject Prototype(Runtime runtime, ClientLook look)
    {
        var store = runtime.GetOrAddService(_ => new Prototypes());
        if (!store.Holder.IsAlive())
        {
            store.Holder = new GameObject("ClientPrototypes");
            store.Holder.SetActive(false);
            GameObject.DontDestroyOnLoad(store.Holder);
        }
        var c = Build(look, store.Holder!.Transform);
        var figure = c.Transform.Find("Figure")!;
        CharacterBuilder.MergeParts(figure);
        CharacterBuilder.AddLowDetail(figure, look);
        return c.GameObject;
    }

    /// <summary>Builds every customer not built yet (each a few to a dozen milliseconds, the first time its look is
    /// met), for a moment under the loading cover, so none is built later in sight.</summary>
    public static void BuildAll(Runtime runtime)
    {
        Ensure(runtime);
        foreach (var look in ClientLooks.All) runtime.Resources.Load<Template>(Folder + look.Name);
    }

    /// <summary>A new copy of the customer called <paramref name="name"/> under <paramref name="parent"/>; null,
    /// with a log line, when there is no such customer.</summary>
    public static Clients? Load(string name, Transform? parent)
    {
        var rt = Runtime.Current;
        Ensure(rt);
        var template = name.Length > 0 && rt.Resources.Exists(Folder + name) ? rt.Resources.Load<Template>(Folder + name) : null;
        if (template == null)
        {
            if (name.Length == 0) Log.Info("No customer chosen.");
            else Log.Warning($"No customer template '{Folder}{name}'.");
            return null;
        }
        var go = template.Instantiate(parent);
        return go.GetComponent<Clients>();
    }

    public static Clients Build(ClientLook look, Transform? parent)
    {
        var f = Person(look, ClientClips.Customer, parent, out var animator, out var face);
        var root = f.Root;
        var c = root.AddComponent<Clients>();
        c.animator = animator;
        c.face = face;
        c.cakeTransform = Holder(f, look, "CakeHold", new Vector3(0, 0.74f, 0.62f));
        c.cakeGiveTransform = Holder(f, look, "CakeGive", new Vector3(0, 0.97f, 0.74f));
        c.preview = ClientEffects.Bubble(root.Transform, new Vector3(-1.1f, f.TopOfHead + 1.25f, 0));
        c.angryFx = ClientEffects.AngryFx(root.Transform, f.TopOfHead);
        c.PositiveEmitters = ClientEffects.Positive(root.Transform, f.TopOfHead);
        c.NagetiveEmitters = ClientEffects.Negative(root.Transform, f.TopOfHead);
        return c;
    }

    /// <summary>The receiver, seated: its feet forward, the cake held up in front of its face.</summary>
    public static Receiver BuildReceiver(Transform? parent)
    {
        var look = ClientLooks.Receiver;
        var f = Person(look, ClientClips.Receiver, parent, out var animator, out var face);
        var r = f.Root.AddComponent<Receiver>();
        r.animator = animator;
        r.face = face;
        r.cakeTransform = Holder(f, look, "CakeHold", new Vector3(0, 0.66f, 0.62f), ReceiverHoldScale);
        CharacterBuilder.MergeParts(f.Rig.Parent!);
        CharacterBuilder.AddLowDetail(f.Rig.Parent!, look);
        return r;
    }

    private static CharacterBuilder.Figure Person(ClientLook look, AnimatorController controller, Transform? parent, out Animator animator, out ClientFace face)
    {
        var f = CharacterBuilder.Build(look, parent);
        animator = f.Root.AddComponent<Animator>();
        animator.Controller = controller;
        face = f.Root.AddComponent<ClientFace>();
        face.faceMesh = f.Face;
        return f;
    }

    // A holder in the rig (so it moves with the body) whose world size is CarriedScale whatever the figure's build.
    private static Transform Holder(CharacterBuilder.Figure f, ClientLook look, string name, Vector3 at, float size = CarriedScale)
    {
        var t = new GameObject(name, f.Rig).Transform;
        t.LocalPosition = at;
        var s = f.Rig.Parent!.LocalScale;
        t.LocalScale = new Vector3(size / s.X, size / s.Y, size / s.Z);
        return t;
    }
}
