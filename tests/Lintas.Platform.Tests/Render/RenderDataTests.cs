/*
 * Checks the data that rendering works from: quality levels, material properties, the list of live
 * renderers, visibility marks, particle counts and the passes a material belongs to. Nothing is
 * drawn; the tests set properties, call BeginRender and MarkDrawn by hand, or advance the engine
 * with Frame. Tests that need an engine create their own, so levels and renderer lists start
 * fresh. Several tests also copy a Material, since a copy must keep its settings yet stay
 * independent.
 */
using System.Numerics;
using Xunit;

namespace Lintas.Platform.Tests.Render;

public class RenderDataTests
{
    [Fact]
    public void Quality_levels_run_from_fastest_to_fantastic_spending_more_each_step()
    {
        Assert.Equal(["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"], QualitySettings.Names);
        var levels = QualitySettings.Levels;
        for (int i = 1; i < levels.Count; i++)
        {
            // Both distances must rise strictly at each step, while density and anti-aliasing may
            // stay level between neighbours but not drop.
            Assert.True(levels[i].ViewDistance > levels[i - 1].ViewDistance);
            Assert.True(levels[i].VegetationDistance > levels[i - 1].VegetationDistance);
            Assert.True(levels[i].VegetationDensity >= levels[i - 1].VegetationDensity);
            Assert.True(levels[i].AntiAliasing >= levels[i - 1].AntiAliasing);
        }
        Assert.False(levels[0].Shadows);
        Assert.True(levels[5].Shadows);
    }

    [Fact]
    public void Changing_the_quality_level_fires_once_and_bad_levels_are_refused()
    {
        var engine = new Engine();
        var seen = new List<int>();
        // The event passes the new level's index, so the list records each firing in order. The
        // repeated 1 must add nothing, and the sequence relies on a new engine not starting at
        // level 1.
        engine.Quality.Changed += seen.Add;
        engine.Quality.Level = 1;
        engine.Quality.Level = 1;
        engine.Quality.Level = 5;
        Assert.Equal([1, 5], seen);
        Assert.Equal("Fantastic", engine.Quality.Current.Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Quality.Level = 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => engine.Quality.Level = -1);
        // A refused value must leave the previous level standing, so the range check has to come
        // before the assignment.
        Assert.Equal(5, engine.Quality.Level);
    }

    [Fact]
    public void Well_known_material_names_reach_the_typed_members()
    {
        var tex = new Texture(4, 4);
        var m = new Material("m");
        // The string setters write to the same storage as the typed members, so code using either
        // route sees one value.
        m.SetColor("_Color", ColorRgba.Red);
        m.SetColor("_EmissionColor", ColorRgba.Green);
        m.SetTexture("_EmissionMap", tex);
        m.SetVector("_EmissionMapScaleOffset", new Vector4(0.25f, 0.5f, 0f, 0.5f));
        Assert.Equal(ColorRgba.Red, m.Color);
        Assert.Equal(ColorRgba.Green, m.EmissionColor);
        Assert.Same(tex, m.EmissionMap);
        Assert.Equal(new Vector4(0.25f, 0.5f, 0f, 0.5f), m.EmissionScaleOffset);
        Assert.Same(tex, m.GetTexture("_EmissionMap"));
    }

    [Fact]
    public void Other_material_properties_are_kept_by_name_and_copies_are_independent()
    {
        var m = new Material("cloud");
        Assert.False(m.HasProperty("_CloudColor"));
        // Reading a colour that was never set gives Clear instead of throwing, so HasProperty is
        // the way to tell an unset colour from one set to Clear.
        Assert.Equal(ColorRgba.Clear, m.GetColor("_CloudColor"));
        m.SetColor("_CloudColor", ColorRgba.Gray);
        m.SetFloat("_Gloss", 0.4f);
        Assert.True(m.HasProperty("_CloudColor"));
        Assert.Equal(ColorRgba.Gray, m.GetColor("_CloudColor"));
        Assert.Equal(0.4f, m.GetFloat("_Gloss"));

        // The named properties need a copy of their own as well: if both materials shared one
        // table, the next line would change the source too.
        var copy = new Material(m);
        copy.SetColor("_CloudColor", ColorRgba.White);
        copy.Color = ColorRgba.Blue;
        Assert.Equal(ColorRgba.Gray, m.GetColor("_CloudColor"));
        Assert.Equal(ColorRgba.White, m.Color);
        Assert.NotEqual(m.Id, copy.Id);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_made_once()
    {
        var engine = new Engine();
        var shared = new Material("lamp off");
        var a = engine.Scenes.ActiveScene.Create("a").AddComponent<MeshRenderer>();
        var b = engine.Scenes.ActiveScene.Create("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material has a side effect: the first read clones the shared material and keeps
        // the clone, and later reads return it. Code that only wants to look should read
        // SharedMaterial.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        own.EmissionColor = ColorRgba.Red;
        Assert.Equal(ColorRgba.Black, b.SharedMaterial!.EmissionColor);
    }

    [Fact]
    public void Renderers_are_listed_only_while_live()
    {
        var engine = new Engine();
        var go = engine.Scenes.ActiveScene.Create("r");
        var r = go.AddComponent<MeshRenderer>();
        // The list is fetched once and read again after each change, so it must be a live view and
        // not a snapshot.
        var list = engine.RenderWorld.Renderers;
        Assert.Equal(1, list.Count);
        r.Enabled = false;
        Assert.Equal(0, list.Count);
        r.Enabled = true;
        go.SetActive(false);
        Assert.Equal(0, list.Count);
        go.SetActive(true);
        var other = engine.Scenes.ActiveScene.Create("s").AddComponent<MeshRenderer>();
        engine.Destroy(go);
        // A frame runs after Destroy before the list is checked, so the test does not require
        // removal to be immediate.
        engine.Frame(1f / 60);
        Assert.Equal(1, list.Count);
        Assert.Same(other, list[0]);
    }

    [Fact]
    public void Visibility_is_what_the_latest_render_drew()
    {
        var engine = new Engine();
        var r = engine.Scenes.ActiveScene.Create("r").AddComponent<MeshRenderer>();
        Assert.False(r.IsVisible);
        engine.RenderWorld.BeginRender();
        r.MarkDrawn();
        Assert.True(r.IsVisible);
        // Starting a render makes earlier marks stale, so a renderer not marked again counts as
        // unseen.
        engine.RenderWorld.BeginRender();
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void Particles_follow_rate_and_lifetime_on_game_time()
    {
        var engine = new Engine();
        var go = engine.Scenes.ActiveScene.Create("smoke");
        var e = go.AddComponent<ParticleEmitter>();
        e.Rate = 30f;
        e.Lifetime = 1f;
        e.Speed = 2f;
        // The cap lies well above the steady count of 30, so rate and lifetime alone decide the
        // numbers below.
        e.MaxParticles = 100;
        for (int i = 0; i < 30; i++) engine.Frame(1f / 60);   // half a second
        // Half a second at 30 a second gives 15, with one either way for rounding at the frame
        // edges.
        Assert.InRange(e.ParticleCount, 14, 16);
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60);  // steady state: rate × lifetime alive
        Assert.InRange(e.ParticleCount, 28, 31);
        e.Emitting = false;
        // 61 frames last just over the one-second lifetime, so even the newest particle has
        // expired.
        for (int i = 0; i < 61; i++) engine.Frame(1f / 60);
        Assert.Equal(0, e.ParticleCount);
    }
}

public sealed class MaterialStageTests
{
    /// <summary>
    /// Sky overrides the other flags, and transparency drops the shadow pass even when casting is
    /// on. Only an opaque material gains CastsShadow.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, RenderStage.Opaque | RenderStage.CastsShadow)]
    [InlineData(false, false, false, RenderStage.Opaque)]
    [InlineData(true, false, true, RenderStage.Transparent)]
    [InlineData(false, true, true, RenderStage.Sky)]
    [InlineData(true, true, true, RenderStage.Sky)]
    public void A_material_is_drawn_in_the_passes_its_flags_name(bool transparent, bool sky, bool casts, RenderStage want)
    {
        var m = new Material { Transparent = transparent, Sky = sky, CastsShadows = casts };
        Assert.Equal(want, m.Stage);
        Assert.Equal(want, new Material(m).Stage);
    }

    [Fact]
    public void A_tint_property_multiplies_the_colour_it_is_drawn_with_only_once_set()
    {
        var m = new Material(color: new ColorRgba(200, 100, 50, 255)) { TintProperty = "_Light" };
        // The tint property is named but has no value yet. The colour must pass through unchanged,
        // not be multiplied by the Clear that an unset property reads as.
        Assert.Equal(m.Color, m.DrawColor);
        m.SetColor("_Light", new ColorRgba(255, 0, 255, 128));
        var c = m.DrawColor;
        // Channels multiply as fractions of 255: 200 × 255 / 255 = 200, 100 × 0 = 0 and 50 × 255 /
        // 255 = 50. Alpha comes to about 128, with one either way allowed for rounding.
        Assert.Equal((200, 0, 50), (c.R, c.G, c.B));
        Assert.InRange(c.A, 127, 129);
        Assert.Equal(c, new Material(m).DrawColor);
    }
}
