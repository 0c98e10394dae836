using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The liquid falling from the jug's spout: a chain of particles in free fall (one emitted per frame while
/// pouring), drawn as an 8-sided tube rebuilt in place every frame. The stream node sits at the spout's height
/// and does not tilt; particles keep the stream-local x and z they were born at, so the stream trails behind a
/// moving jug. Where the oldest particles reach the cake the stream reports a landing: <see cref="PourPosision"/>
/// on a flat top (1.7 below the spout), or <see cref="PourUv"/> on a collision mesh. Allocates nothing once its
/// pools have grown to the longest stream.
/// </summary>
public class CarafeStream : Behaviour
{
    public const float MinHeight = -1.8f;
    public const float DropRate = 0.0001f;
    public const float Gravity = -60f;
    public const float GravityHalf = -30f;
    public const int Sides = 8;
    /// <summary>Below this the flat-top stream counts as landed (a tenth above the recycle height).</summary>
    public const float LandHeight = MinHeight + 0.1f;

    /// <summary>One falling drop, in stream-local coordinates.</summary>
    public sealed class Particle
    {
        public float X, Y, Height, StartTime;
        public Vector3 Position => new(X, Height, Y);
    }

    /// <summary>The spout; its position in this node's frame (x and z) gives each new particle's place.</summary>
    public Transform? move;
    /// <summary>The landing marker's node.</summary>
    public Transform? pointer;
    public MeshRenderer? renderer;
    /// <summary>Radius of the tube.</summary>
    public float thickness = 0.035f;

    private readonly List<Particle> _particles = new(MaxDrops);
    private readonly Stack<Particle> _particlePool = new(MaxDrops);
    private bool _pouring;
    private MeshCollider? _meshCollider;
    private float _height;
    private float _dropTime;
    private float _pourTime;
    private Mesh? _mesh;
    private Vector3[] _positions = new Vector3[MaxDrops * Sides + Sides];
    private Vector3[] _normals = new Vector3[MaxDrops * Sides + Sides];
    private Vector2[] _uvs = new Vector2[MaxDrops * Sides + Sides];
    private int[] _indices = new int[48 * MaxDrops];

    /// <summary>The liquid touches the cake this frame.</summary>
    public bool Pouring { get; private set; }
    /// <summary>Stream-local x and z of the landing drop (flat top).</summary>
    public Vector2 PourPosision { get; private set; }
    /// <summary>Texture coordinate of the landing point on the collision mesh.</summary>
    public Vector2 PourUv { get; private set; }
    /// <summary>Particles are being emitted.</summary>
    public bool Emitting => _pouring;
    public int ParticleCount => _particles.Count;
    public IReadOnlyList<Particle> Particles => _particles;
    public Mesh? TubeMesh => _mesh;

    protected override void OnCloned(Component original)
    {
        _mesh = null;
        _positions = new Vector3[_positions.Length];
        _normals = new Vector3[_normals.Length];
        _uvs = new Vector2[_uvs.Length];
        _indices = new int[_indices.Length];
    }

    /// <summary>Drops a stream holds at once at 60 frames a second (one a frame for the time a drop takes to fall to
    /// the table); a faster frame rate grows the lists and the mesh once.</summary>
    public const int MaxDrops = 32;

    /// <summary>Makes the drops and the tube's mesh for a whole stream before the pour (when the jug is shown), so
    /// pouring makes nothing new.</summary>
    public void Prepare()
    {
        for (int n = _particlePool.Count + _particles.Count; n < MaxDrops; n++) _particlePool.Push(new Particle());
        EnsureMesh().Reserve(TubeVertexCount(MaxDrops), TubeIndexCount(MaxDrops));
    }

    private Mesh EnsureMesh()
    {
        if (_mesh == null)
        {
            _mesh = new Mesh("stream") { IsDynamic = true };
            if (renderer != null) renderer.Mesh = _mesh;
        }
        return _mesh;
    }

    public void Begin() => _pouring = true;

    public void End() => _pouring = false;

    /// <summary>A texture shows untinted (white); a plain colour tints the stream.</summary>
    public void SetColor(Color color, Texture? texture)
    {
        if (renderer == null) return;
        var m = renderer.Material;
        if (texture != null)
        {
            m.MainTexture = texture;
            m.Color = Color.White;
        }
        else
        {
            m.MainTexture = null;
            m.Color = color;
        }
    }

    /// <summary>Lands on this mesh instead of the flat top; none switches back. Remembers the stream's height
    /// now, below which drops are recycled.</summary>
    public void SetMeshCollider(MeshCollider? collider)
    {
        _meshCollider = collider;
        _height = Transform.Position.Y;
    }

    protected override void LateUpdate() => Step(Time.SmoothDeltaTime, Time.TimeSinceStart);

    /// <summary>One frame of the stream at time <paramref name="now"/>.</summary>
    public void Step(float dt, float now)
    {
        if (_pouring)
        {
            _dropTime -= dt;
            if (_dropTime <= 0)
            {
                var p = _particlePool.Count > 0 ? _particlePool.Pop() : new Particle();
                var spout = SpoutLocal();
                p.Height = 0;
                p.X = spout.X;
                p.Y = spout.Z;
                p.StartTime = now;
                _particles.Add(p);
                _dropTime = DropRate;
            }
        }

        Pouring = false;
        if (_particles.Count > 0)
        {
            for (int i = 0; i < _particles.Count; i++)
            {
                var p = _particles[i];
                float t = now - p.StartTime;
                p.Height = GravityHalf * t * t;
            }
            if (_meshCollider != null) LandOnMesh();
            else LandOnTop();
        }

        if (_particles.Count < 2)
        {
            if (pointer != null)
            {
                var s = SpoutLocal();
                pointer.LocalPosition = new Vector3(s.X, 0, s.Z);
            }
            if (renderer != null) renderer.Enabled = false;
            return;
        }
        BuildTube(dt);
        if (pointer != null) pointer.LocalPosition = new Vector3(_particles[0].X, 0, _particles[0].Y);
    }

    private Vector3 SpoutLocal() => move == null ? Vector3.Zero : Transform.InverseTransformPoint(move.Position);

    /// <summary>The youngest drop that has passed the landing height marks the landing point.</summary>
    private void LandOnTop()
    {
        for (int i = 0; i < _particles.Count && _particles[i].Height < LandHeight; i++)
        {
            Pouring = true;
            PourPosision = new Vector2(_particles[i].X, _particles[i].Y);
        }
        Recycle(MinHeight);
    }

    /// <summary>The stream's stretches from the spout down, against the one collision mesh: the first one that meets
    /// it is where the liquid lands. Drops fall on to the table's height, so the oldest stretch can lie far below a
    /// raised tier's top; stretches above the mesh miss on its bounds at once.</summary>
    private void LandOnMesh()
    {
        for (int i = _particles.Count - 1; i >= 1; i--)
        {
            var upper = Transform.TransformPoint(_particles[i].Position);
            var lower = Transform.TransformPoint(_particles[i - 1].Position);
            var along = lower - upper;
            float length = along.Length();
            // Two drops at the same place give no direction; a degenerate ray would hit at random.
            if (length < 0.00001f) continue;
            if (_meshCollider!.Raycast(new Ray(upper, along / length), length, out var hit))
            {
                Pouring = true;
                PourUv = hit.TextureCoord;
                break;
            }
        }
        Recycle(-_height);
    }

    private void Recycle(float below)
    {
        while (_particles.Count > 0 && _particles[0].Height < below)
        {
            _particlePool.Push(_particles[0]);
            _particles.RemoveAt(0);
        }
    }

    /// <summary>Vertex count of the tube over <paramref name="particles"/> drops (a ring each plus the cap).</summary>
    public static int TubeVertexCount(int particles) => particles * Sides + Sides;

    /// <summary>Index count of the tube: 48 per ring pair and 18 for the cap's fan.</summary>
    public static int TubeIndexCount(int particles) => 48 * particles - 30;

    private void BuildTube(float dt)
    {
        int n = _particles.Count;
        _pourTime += dt * 5;
        if (_pourTime > 1) _pourTime -= 1;
        int vCount = TubeVertexCount(n), iCount = TubeIndexCount(n);
        if (_positions.Length < vCount)
        {
            int size = Math.Max(vCount, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _uvs, size);
        }
        if (_indices.Length < iCount) Array.Resize(ref _indices, Math.Max(iCount, _indices.Length * 2));
        WriteTube(_particles, thickness, _pourTime, _positions, _normals, _uvs, _indices);
        EnsureMesh().SetData(_positions.AsSpan(0, vCount), _indices.AsSpan(0, iCount), _normals.AsSpan(0, vCount), _uvs.AsSpan(0, vCount));
        if (renderer != null) renderer.Enabled = true;
    }

    /// <summary>Writes the tube of ≥ 2 particles (oldest first) into the arrays, which must be long enough.</summary>
    public static void WriteTube(IReadOnlyList<Particle> particles, float radius, float pourTime, Span<Vector3> positions, Span<Vector3> normals,
        Span<Vector2> uvs, Span<int> indices)
    {
        int n = particles.Count;
        for (int r = 0; r < n; r++)
        {
            var p = particles[r];
            float o = -0.5f * p.Height - pourTime;
            float v = 1 - o + MathF.Floor(o);
            for (int k = 0; k < Sides; k++)
            {
                (float s, float c) = MathF.SinCos(k * MathF.Tau / Sides);
                int i = r * Sides + k;
                positions[i] = new Vector3(p.X + c * radius, p.Height, p.Y + s * radius);
                normals[i] = new Vector3(c, 0, s);
                uvs[i] = new Vector2(k * 0.125f, v);
            }
        }
        int cap = n * Sides, newest = (n - 1) * Sides;
        for (int k = 0; k < Sides; k++)
        {
            positions[cap + k] = positions[newest + k];
            normals[cap + k] = Vector3.UnitY;
            uvs[cap + k] = uvs[newest + k];
        }
        int w = 0;
        for (int r = 0; r < n - 1; r++)
        {
            int a = r * Sides, b = a + Sides;
            for (int k = 0; k < Sides - 1; k++)
            {
                indices[w++] = a + k; indices[w++] = b + k; indices[w++] = a + k + 1;
                indices[w++] = b + k; indices[w++] = b + k + 1; indices[w++] = a + k + 1;
            }
            indices[w++] = a + 7; indices[w++] = b + 7; indices[w++] = a;
            indices[w++] = b + 7; indices[w++] = b; indices[w++] = a;
        }
        for (int j = 1; j <= 6; j++)
        {
            indices[w++] = cap; indices[w++] = cap + j + 1; indices[w++] = cap + j;
        }
    }
}
