using Lintas.Platform;

namespace Lintas;

/// <summary>A small scene that shows what the engine can draw, for screenshots and the desktop tests.</summary>
internal static partial class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build(Scene scene) => BuildUi(scene);

    static partial void BuildUi(Scene scene);
}
