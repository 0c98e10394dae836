/*
 * Builds small physics scenes for the test classes that derive from it. The helpers create a game
 * object, place or mesh it and attach its collider, so a test only has to run steps and query the
 * world of its runtime. A Recorder added to an object under test tallies the collision and trigger
 * callbacks, and its one log keeps the order across both kinds.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless runtime with helpers to build physics scenes.</summary>
public abstract class PhysicsFixture : TestRuntime
{
    protected PhysicsWorld World => PhysicsWorld.Of(Rt);

    protected static GameObject Box(string name, Vector3 pos, Vector3 size, bool dynamic, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = pos;
        go.AddComponent<BoxCollider>().Size = size;
        if (dynamic) go.AddComponent<Rigidbody>();
        return go;
    }

    protected static GameObject MeshGround(string name, float size, int layer = 0, bool queryOnly = false)
    {
        var go = new GameObject(name) { Layer = layer };
        var mc = go.AddComponent<MeshCollider>();
        // A grid of 4 by 4 cells, centred on the origin: size 4 spans -2..2 in x and z.
        mc.Mesh = CollisionMesh.CreatePlane(size, size, 4, 4);
        mc.QueryOnly = queryOnly;
        return go;
    }

    /// <summary>Counts every callback it gets and keeps the first collision's data.</summary>
    protected sealed class Recorder : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public int Enter, Stay, Exit, TriggerEnter, TriggerExit;
        public Vector3 FirstNormal, FirstPoint;
        public int FirstContactCount;
        public string? FirstOther;
        public readonly List<string> Log = new();

        public void OnCollisionEnter(Collision c)
        {
            // The post-increment lets just the first call in while still counting the later ones.
            if (Enter++ == 0)
            {
                FirstContactCount = c.ContactCount;
                FirstOther = c.GameObject.Name;
                // With no contacts both vectors stay zero, so check FirstContactCount before
                // reading them.
                if (c.ContactCount > 0) { FirstNormal = c.GetContact(0).Normal; FirstPoint = c.GetContact(0).Point; }
            }
            Log.Add("enter " + c.GameObject.Name);
        }
        public void OnCollisionStay(Collision c) => Stay++;
        public void OnCollisionExit(Collision c) { Exit++; Log.Add("exit " + c.GameObject.Name); }
        public void OnTriggerEnter(Collider other) { TriggerEnter++; Log.Add("tenter " + other.GameObject.Name); }
        public void OnTriggerExit(Collider other) { TriggerExit++; Log.Add("texit " + other.GameObject.Name); }
    }
}
