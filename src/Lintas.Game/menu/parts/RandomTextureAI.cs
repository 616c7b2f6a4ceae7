using System.Globalization;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>Gives an AI vehicle's material one of the built-in liveries, drawn before its first frame.</summary>
public sealed class RandomTextureAI : Behaviour
{
    public const int Liveries = 94;

    public Material? vehicleMaterial;

    /// <summary>The number of the livery last put on, −1 before any.</summary>
    public int Livery { get; private set; } = -1;

    // Resource names made once: a pooled car draws again on every use and should not build a string each time.
    static readonly string[] s_names = Enumerable.Range(0, Liveries)
        .Select(n => MenuManager.LiveryPrefix + n.ToString(CultureInfo.InvariantCulture)).ToArray();

    protected override void Start() => Pick();

    /// <summary>Draws a livery from 0 … 93 and puts it on <see cref="vehicleMaterial"/>; false when either is missing.</summary>
    public bool Pick()
    {
        int n = Engine.Random.Range(0, Liveries);
        var texture = Engine.Resources.Load<Texture>(s_names[n]);
        if (vehicleMaterial is null || texture is null) return false;
        vehicleMaterial.MainTexture = texture;
        Livery = n;
        return true;
    }
}
