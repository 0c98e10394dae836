/*
 * Build runs once per camera view: it fits the arrays to the emitter's pool, settles a draw order,
 * writes four corners and one colour per live particle into the mesh's own arrays, then cuts the
 * index list to the live quads. The quad pattern, texture coordinates and normals depend only on
 * capacity, so they are laid down in EnsureCapacity and left alone until the pool size changes.
 * Size and colour over life come from the emitter, which must have been simulated first for its
 * bounds to match.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Turns an emitter's live particles into quads of one dynamic mesh, in world space, for one camera.
/// The vertex arrays are sized for the emitter's capacity once; each build rewrites positions and colours
/// in place and draws only the live quads, so a frame allocates nothing.
/// </summary>
internal sealed class ParticleMesh
{
    private int[] _indices = Array.Empty<int>();
    private float[] _sortKeys = Array.Empty<float>();
    private int[] _order = Array.Empty<int>();

    public Mesh Mesh { get; } = new("particles") { IsDynamic = true };

    /// <summary>Quads written by the last build.</summary>
    public int QuadCount { get; private set; }

    /// <summary>
    /// The length test also catches a new instance whose arrays are still empty, because the
    /// emitter's flag may already have been cleared by another mesh.
    /// </summary>
    private void EnsureCapacity(ParticleEmitter e)
    {
        int cap = e.MaxParticles;
        if (!e.MeshCapacityChanged && _order.Length == cap) return;
        e.MeshCapacityChanged = false;
        _indices = new int[cap * 6];
        _sortKeys = new float[cap];
        _order = new int[cap];
        var uvs = new Vector2[cap * 4];
        var normals = new Vector3[cap * 4];
        for (int q = 0; q < cap; q++)
        {
            int v = q * 4;
            uvs[v] = new Vector2(0, 0); uvs[v + 1] = new Vector2(1, 0); uvs[v + 2] = new Vector2(1, 1); uvs[v + 3] = new Vector2(0, 1);
            normals[v] = normals[v + 1] = normals[v + 2] = normals[v + 3] = Vector3.UnitZ;
            int i = q * 6;
            // Two triangles share the diagonal from v to v + 2; quad 2 starts at vertex 8 and
            // index 12 and gets 8, 9, 10, 8, 10, 11.
            _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
            _indices[i + 3] = v; _indices[i + 4] = v + 2; _indices[i + 5] = v + 3;
        }
        // Set the full index list once so the mesh's own index array is sized for every later count.
        Mesh.SetData(new Vector3[cap * 4], _indices, normals, uvs, new Color[cap * 4]);
    }

    /// <summary>Rebuilds the quads facing a camera at <paramref name="camPos"/> looking along <paramref name="camForward"/>.</summary>
    public void Build(ParticleEmitter e, Vector3 camPos, Vector3 camRight, Vector3 camUp, Vector3 camForward)
    {
        EnsureCapacity(e);
        int n = e.ParticleCount;
        var ps = e.Particles;
        bool local = e.SimulationSpace == ParticleSpace.Local;
        var world = e.Transform.LocalToWorldMatrix;
        float scale = local ? MathF.Abs(e.Transform.LossyScale.X) : 1f;

        // Sorting permutes this array, so it must be reset to pool order on every build.
        for (int i = 0; i < n; i++) _order[i] = i;
        if (e.SortByDistance && n > 1)
        {
            for (int i = 0; i < n; i++)
            {
                var wp = local ? Vector3.Transform(ps[i].Position, world) : ps[i].Position;
                // The sort is ascending, so distances 2 and 5 become keys -4 and -25 and the
                // farther one comes first.
                _sortKeys[i] = -Vector3.DistanceSquared(wp, camPos); // farthest first
            }
            _sortKeys.AsSpan(0, n).Sort(_order.AsSpan(0, n));
        }

        var mode = e.RenderMode;
        var positions = Mesh.Positions;
        var colors = Mesh.Colors;
        for (int k = 0; k < n; k++)
        {
            ref var p = ref ps[_order[k]];
            var pos = local ? Vector3.Transform(p.Position, world) : p.Position;
            float half = e.SizeAt(in p) * 0.5f * scale;
            var color = e.ColorAt(in p);
            Vector3 right, up;
            switch (mode)
            {
                case ParticleRenderMode.Stretched:
                {
                    var vel = local ? Vector3.TransformNormal(p.Velocity, world) : p.Velocity;
                    // Removing the part of the velocity along the view leaves its on-screen
                    // direction, which needs camForward to have unit length. A particle flying
                    // straight along the view has none left and falls back to camUp.
                    var onScreen = vel - Vector3.Dot(vel, camForward) * camForward;
                    float speed = onScreen.Length();
                    var along = speed > 1e-5f ? onScreen / speed : camUp;
                    var side = Vector3.Normalize(Vector3.Cross(along, camForward) + new Vector3(1e-9f));
                    // Half the quad's length: size 0.12, speed 4, LengthScale 1 and SpeedScale
                    // 0.12 give 0.06 + 0.24 = 0.3 at scale 1.
                    float length = half * e.LengthScale + vel.Length() * e.SpeedScale * 0.5f;
                    right = side * half;
                    up = along * length;
                    break;
                }
                case ParticleRenderMode.Tumbling:
                {
                    var q = Quaternion.CreateFromAxisAngle(p.Axis, p.Rotation);
                    right = Vector3.Transform(Vector3.UnitX, q) * half;
                    up = Vector3.Transform(Vector3.UnitY, q) * half;
                    break;
                }
                default:
                {
                    float c = MathF.Cos(p.Rotation), s = MathF.Sin(p.Rotation);
                    right = (camRight * c + camUp * s) * half;
                    up = (camUp * c - camRight * s) * half;
                    break;
                }
            }
            // Corners are stored by draw position, not pool slot, so a plain prefix of the index
            // list draws them in sorted order.
            int v = k * 4;
            positions[v] = pos - right - up;
            positions[v + 1] = pos + right - up;
            positions[v + 2] = pos + right + up;
            positions[v + 3] = pos - right + up;
            colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = color;
        }
        QuadCount = n;
        Mesh.SetIndices(_indices.AsSpan(0, n * 6));
        Mesh.MarkChanged(recalculateBounds: false);
        // Corners of earlier, larger builds stay in the arrays past the live quads, so the box
        // comes from the emitter's live particles instead.
        Mesh.Bounds = e.WorldBounds;
    }
}
