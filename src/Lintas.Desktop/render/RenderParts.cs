namespace Lintas.Desktop;

/// <summary>Parts of a camera's picture that can be left out, for measuring what each costs.</summary>
[Flags]
internal enum RenderParts
{
    None = 0,
    SkyGradient = 1,
    SkyLayers = 2,
    Ground = 4,
    Vegetation = 8,
    Things = 16,
    Overlays = 32,
    Transparent = 64,
}
