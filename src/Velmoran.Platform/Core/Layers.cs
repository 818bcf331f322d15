namespace Velmoran.Platform.Core;

/// <summary>
/// Named layers (up to 32) and which layer pairs collide. Content defines both; by default every
/// pair collides. Shared by all scenes of an engine.
/// </summary>
public sealed class Layers
{
    public const int MaxLayers = 32;
    private readonly string[] names = new string[MaxLayers];
    private readonly uint[] collidesWith = new uint[MaxLayers];

    public Layers()
    {
        names[0] = "Default";
        Array.Fill(collidesWith, uint.MaxValue);
    }

    /// <summary>Bumped whenever the matrix changes, so physics can refresh its filters.</summary>
    public int version { get; private set; }

    private bool sealedTable;

    /// <summary>Ends set-up: from now on the table is fixed, and a name that is not in it is an
    /// error (a misspelt layer would otherwise become a new one that collides with everything).</summary>
    public void Seal() => sealedTable = true;

    /// <summary>Defines (or returns) the layer with this name.</summary>
    public int Define(string name)
    {
        int existing = Array.IndexOf(names, name);
        if (existing >= 0) return existing;
        if (sealedTable) throw new ArgumentException($"no layer named \"{name}\"", nameof(name));
        int free = Array.IndexOf(names, null);
        if (free < 0) throw new InvalidOperationException("no layer left for " + name);
        names[free] = name;
        version++;
        return free;
    }

    /// <summary>The layer's number; before <see cref="Seal"/> an unknown name is defined on first use.</summary>
    public int IndexOf(string name) => Define(name);

    public string NameOf(int layer) => layer is >= 0 and < MaxLayers ? names[layer] ?? "" : "";

    /// <summary>A mask of the named layers, for casts.</summary>
    public uint Mask(params string[] layerNames)
    {
        uint mask = 0;
        foreach (var n in layerNames) mask |= 1u << IndexOf(n);
        return mask;
    }

    public void SetCollision(string a, string b, bool collide)
    {
        int ia = IndexOf(a), ib = IndexOf(b);
        if (collide)
        {
            collidesWith[ia] |= 1u << ib;
            collidesWith[ib] |= 1u << ia;
        }
        else
        {
            collidesWith[ia] &= ~(1u << ib);
            collidesWith[ib] &= ~(1u << ia);
        }
        version++;
    }

    public bool Collide(int a, int b) => (collidesWith[a] & (1u << b)) != 0;

    public uint CollisionMask(int layer) => collidesWith[layer];
}
