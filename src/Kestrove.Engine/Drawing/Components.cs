using System.Numerics;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.Drawing;

/// <summary>How a surface is drawn: a colour (multiplied with the vertex colours unless told not to), an
/// optional texture, and whether it is see-through or unlit.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }
    /// <summary>When false the vertex colours are ignored and the surface takes the material colour alone.</summary>
    public bool UseVertexColors { get; set; } = true;
    /// <summary>Drawn without light shading.</summary>
    public bool Unlit { get; set; }
    /// <summary>Image file (relative to the content folder) drawn on the surface; nothing for plain colour.</summary>
    public string? Texture { get; set; }
    /// <summary>For UI images: draw the picture in grey.</summary>
    public bool Greyscale { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        UseVertexColors = UseVertexColors,
        Unlit = Unlit,
        Texture = Texture,
        Greyscale = Greyscale,
    };

    public override string ToString() => $"Material({Name})";
}

/// <summary>Draws a mesh with one material per submesh.</summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material[] _materials = Array.Empty<Material>();
    private bool _enabled = true;

    public Mesh? Mesh
    {
        get => _mesh;
        set { _mesh = value; Version++; }
    }

    /// <summary>The material slots; setting a new array changes the look at once.</summary>
    public Material[] Materials
    {
        get => _materials;
        set { _materials = value ?? Array.Empty<Material>(); Version++; }
    }

    /// <summary>The first material slot.</summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (value == null) _materials = Array.Empty<Material>();
            else if (_materials.Length == 0) _materials = new[] { value };
            else { var copy = (Material[])_materials.Clone(); copy[0] = value; _materials = copy; }
            Version++;
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; Version++; }
    }

    /// <summary>Later sorting orders draw after earlier ones.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// A simpler mesh to draw instead when the renderer is seen from far enough that what it leaves out would
    /// be smaller than a pixel (the host decides when); nothing to always draw <see cref="Mesh"/>. It must have
    /// as many submeshes as <see cref="Mesh"/>, drawn with the same material slots.
    /// </summary>
    public Mesh? FarMesh
    {
        get => _farMesh;
        set { _farMesh = value; Version++; }
    }

    private Mesh? _farMesh;

    /// <summary>Whether the shell may merge this renderer into static batches while it does not move.</summary>
    public bool Static { get; set; } = true;

    /// <summary>Bumped on every change of mesh, materials or enabled flag.</summary>
    public long Version { get; private set; }

    /// <summary>The world box around the mesh.</summary>
    public Bounds WorldBounds => _mesh == null ? new Bounds(Transform.Position, Vector3.Zero) : _mesh.Bounds.Transformed(Transform.LocalToWorld);

    public bool IsVisible => _enabled && _mesh != null && !IsDestroyed && SceneObject.ActiveInHierarchy;
}

/// <summary>A polyline in world space drawn with a width that runs from start to end.</summary>
public sealed class LineDrawing : Component
{
    public List<Vector3> Points { get; } = new();
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;
    /// <summary>True: points are world positions; false: local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount => Points.Count;

    public void SetPositions(IEnumerable<Vector3> points)
    {
        Points.Clear();
        Points.AddRange(points);
    }

    public Vector3 WorldPoint(int i) => UseWorldSpace ? Points[i] : Transform.TransformPoint(Points[i]);
}

/// <summary>A light. The first active directional light shades the scene; its ambient and sky colours set the mood.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);
    public Color Sky { get; set; } = new(0.55f, 0.75f, 0.95f);
    public bool Enabled { get; set; } = true;
    /// <summary>Reach of a point light.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Direction the light shines in (world), the object's forward.</summary>
    public Vector3 Direction => Transform.Forward;

    public bool IsLit => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;
}

public enum LightKind { Directional, Point }

/// <summary>A simple emitter of coloured points that rise, spread and fade; it simulates itself every frame.</summary>
public sealed class ParticleEmitter : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    private readonly List<Particle> _particles = new();
    private float _carry;
    private Random _random = new(1);

    public float Rate { get; set; } = 20f;
    public float Lifetime { get; set; } = 1.5f;
    public float Speed { get; set; } = 2f;
    public float Spread { get; set; } = 1f;
    public float StartSize { get; set; } = 0.25f;
    public float Gravity { get; set; } = -1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Particles emitted at once when the emitter starts.</summary>
    public int Burst { get; set; }
    public int MaxParticles { get; set; } = 200;
    public bool Emitting { get; set; } = true;
    /// <summary>Radius of the disc (on the ground plane) where particles are born.</summary>
    public float ShapeRadius { get; set; } = 0.5f;

    public IReadOnlyList<Particle> Particles => _particles;

    // Seeded from the world's seed and the object's name, not from string.GetHashCode (which changes from
    // run to run), so a run with the same seed shows the same particles. It keeps its own generator so that
    // particles never shift the game's random sequence.
    protected internal override void OnCreate() => _random = new Random(StableHash(SceneObject.Name) ^ (SceneObject.Runtime?.Options.Seed ?? 0) ^ 0x5eed);

    private static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char ch in text) h = (h ^ ch) * 16777619;
        return (int)h;
    }

    protected internal override void OnFirstFrame()
    {
        for (int i = 0; i < Burst; i++) Spawn();
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _particles.RemoveAt(i); continue; }
            p.Velocity += new Vector3(0, Gravity * dt, 0);
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (!Emitting) return;
        _carry += Rate * dt;
        while (_carry >= 1f)
        {
            _carry -= 1f;
            Spawn();
        }
    }

    private void Spawn()
    {
        if (_particles.Count >= MaxParticles) return;
        float a = (float)_random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt((float)_random.NextDouble()) * ShapeRadius;
        var origin = Transform.Position + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        var dir = Vector3.Normalize(new Vector3(((float)_random.NextDouble() - 0.5f) * Spread, 1f, ((float)_random.NextDouble() - 0.5f) * Spread));
        _particles.Add(new Particle
        {
            Position = origin,
            Velocity = dir * Speed * (0.7f + 0.6f * (float)_random.NextDouble()),
            Life = Lifetime * (0.7f + 0.6f * (float)_random.NextDouble()),
            Size = StartSize,
        });
    }

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Life);
}
