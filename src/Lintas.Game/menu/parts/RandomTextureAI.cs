using System.Globalization;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>Gives an AI vehicle's material one of the built-in liveries, drawn before its first frame.</summary>
public sealed class RandomTextureAI : Behaviour
{
    public const int Liveries = 94;

    public Material? vehicleMaterial;

    protected override void Start()
    {
        int n = Engine.Random.Range(0, Liveries);
        var texture = Engine.Resources.Load<Texture>(MenuManager.LiveryPrefix + n.ToString(CultureInfo.InvariantCulture));
        if (vehicleMaterial is not null && texture is not null) vehicleMaterial.MainTexture = texture;
    }
}
