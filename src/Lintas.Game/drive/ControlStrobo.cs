using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// Runs the strobe animation of its object exactly while the strobe-on material is in place, told
/// apart by its shader, so swapping materials is all the lamp switch has to do.
/// </summary>
public sealed class ControlStrobo : Behaviour
{
    public MeshRenderer? rend;
    /// <summary>Scene: the shader of the strobe-on material.</summary>
    public string shader1 = "";
    public StroboLamp? sapi;

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        sapi = GetComponent<StroboLamp>();
    }

    protected override void Update()
    {
        if (rend is null || sapi is null) return;
        sapi.Enabled = rend.SharedMaterial?.Shader == shader1;
    }
}
