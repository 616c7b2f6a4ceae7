using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>Every variant of the lit shader compiles (a failed one would fall back to raylib's plain shader).</summary>
[Collection(InProcessGame.Name)]
public sealed class LitShaderVariantTests : IDisposable
{
    readonly bool _window;

    public LitShaderVariantTests()
    {
        if (!DisplayFactAttribute.HasDisplay) return;
        HiddenWindow.Open(64, 64, "lit variants");
        _window = true;
    }

    public void Dispose()
    {
        if (_window) CloseWindow();
    }

    [DisplayFact]
    public void Every_combination_of_form_shadows_textures_water_unlit_and_sky_compiles()
    {
        using var shader = new LitShader();
        uint plain = Raylib_cs.Rlgl.GetShaderIdDefault();
        var seen = new HashSet<uint>();
        int combos = 0;
        foreach (var (taps, instanced, bits, m) in Combinations())
        {
            shader.SetFrame(new FrameLighting { ShadowTaps = taps });
            var v = shader.For(instanced, m);
            string what = $"taps {taps}, instanced {instanced}, bits {bits}";
            Assert.True(v.Shader.Id != 0 && v.Shader.Id != plain, what + ": did not compile");
            Assert.Equal(instanced, v.Instanced);
            Assert.Equal(m.MainTexture is not null, v.Textured);
            // An unlit surface takes no sun, so it never pays for the shadow look-up.
            Assert.Equal(m.Unlit ? 0 : taps, v.ShadowTaps);
            seen.Add(v.Shader.Id);
            combos++;
        }
        Assert.Equal(shader.Compiled, seen.Count);
        Assert.True(seen.Count < combos, "unlit variants were not shared across shadow filters and water");
    }

    /// <summary>Every form, shadow filter and kind of surface a material can ask for.</summary>
    static IEnumerable<(int Taps, bool Instanced, int Bits, Material M)> Combinations()
    {
        var texture = new Texture(2, 2, new byte[16]);
        foreach (int taps in LitShader.ShadowTapChoices)
            foreach (bool instanced in new[] { false, true })
                for (int bits = 0; bits < 32; bits++)
                    yield return (taps, instanced, bits, new Material("m")
                    {
                        MainTexture = (bits & 1) != 0 ? texture : null,
                        EmissionMap = (bits & 2) != 0 ? texture : null,
                        Shader = (bits & 4) != 0 ? Material.WaterShader : "",
                        Unlit = (bits & 8) != 0,
                        Sky = (bits & 16) != 0,
                    });
    }

    [DisplayFact]
    public void Compiling_all_at_the_start_leaves_nothing_to_compile_later()
    {
        using var shader = new LitShader();
        shader.CompileAll();
        int compiled = shader.Compiled;
        foreach (var (taps, instanced, _, m) in Combinations())
        {
            shader.SetFrame(new FrameLighting { ShadowTaps = taps });
            shader.For(instanced, m);
        }
        Assert.Equal(compiled, shader.Compiled);
    }
}
