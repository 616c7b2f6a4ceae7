/*
 * Checks how TerrainCrater presses craters into a terrain's height samples, paints the track layer
 * into its weight maps, and how the physics collider catches up. Flat builds the scene for each
 * test, and DestroyTerrain then edits the shared TerrainData at once. The collider follows only
 * when physics steps, so tests that query it step the engine after the edit. Heights are stored as
 * fractions of the terrain's 50-unit range and indexed z before x, as the weight maps are.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.Platform.Tests.Physics;

namespace Lintas.Platform.Tests.Render;

/// <summary>Craters pressed into a terrain: their size and depth, the track layer, hard ground, and the collider that follows.</summary>
public sealed class TerrainCraterTests
{
    /// <summary>A flat terrain 10 units high at <paramref name="origin"/>, with weight maps of three layers, the last the track layer.</summary>
    static (Engine Engine, TerrainCollider Field, TerrainCrater Crater) Flat(int samples, float size, int texels, Vector3 origin = default)
    {
        var engine = PhysicsFixture.NewEngine();
        // Ground at 10 units in a range of 50 is stored as 0.2, which is why the tests multiply
        // Heights by 50 before comparing.
        var field = PhysicsFixture.Terrain(engine, origin, size, 50f, samples, (_, _) => 10f);
        var data = field.GetComponent<Terrain>()!.Data!;
        data.AddLayerMaps(3, texels);
        var crater = field.GameObject.AddComponent<TerrainCrater>();
        crater.TrackLayer = 2;
        // One step runs before the test begins, so the collider tests read ContactId from a field
        // that physics has already processed.
        PhysicsFixture.Steps(engine, 1);
        return (engine, field, crater);
    }

    [Theory]
    // width, intensity, depth: a crater is width / 3 × intensity deep
    [InlineData(0.3f, 2f, 0.2f)]
    [InlineData(0.3f, 0.5f, 0.05f)]
    [InlineData(0.9f, 1f, 0.3f)]
    public void A_crater_lowers_the_samples_inside_its_circle_by_a_third_of_its_width_times_the_intensity(float width, float intensity, float depth)
    {
        // Samples 0.05 apart: the circle holds many.
        var (_, field, crater) = Flat(81, 4f, 16, new Vector3(100f, 0f, -20f));
        var data = field.GetComponent<Terrain>()!.Data!;
        // The centre lies off the grid and the terrain off the world origin, so a crater that
        // forgot to subtract the origin would miss its samples.
        var at = new Vector3(102.01f, 10f, -18.02f);

        Assert.True(crater.DestroyTerrain(at, width, intensity, updateTexture: false));

        float step = 4f / 80f;
        int lowered = 0;
        for (int z = 0; z < 81; z++)
            for (int x = 0; x < 81; x++)
            {
                var p = new Vector3(100f + x * step, 0f, -20f + z * step);
                float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z));
                float h = data.Heights[z, x] * 50f;
                // Samples within a thousandth of the rim are not judged, since rounding decides
                // which side they fall on.
                if (d <= width * 0.5f - 1e-3f) { Assert.Equal(10f - depth, h, 3); lowered++; }
                else if (d > width * 0.5f + 1e-3f) Assert.Equal(10f, h, 4);
            }
        // This guards against an empty pass: without it, a circle that held no samples would
        // satisfy the loop.
        Assert.True(lowered >= 5, $"only {lowered} samples inside the crater");
        // The weight maps were not asked for.
        Assert.All(Enumerable.Range(0, 16), t => Assert.Equal(1f, data.Alphamaps![t, t, 0]));
    }

    [Fact]
    public void Craters_never_take_the_ground_below_the_terrains_base()
    {
        var (_, field, crater) = Flat(81, 4f, 16);
        var data = field.GetComponent<Terrain>()!.Data!;
        // Each press asks for 3 / 3 × 10 = 10 units, the full height of the ground, so the first
        // one already reaches the base and the rest test the clamp.
        for (int i = 0; i < 30; i++) crater.DestroyTerrain(new Vector3(2f, 10f, 2f), 3f, 10f, false);
        Assert.Equal(0f, data.Heights[40, 40]);
        // With the ground at zero there is nothing left to lower, and the call reports that by
        // returning false.
        Assert.False(crater.DestroyTerrain(new Vector3(2f, 10f, 2f), 0.5f, 10f, false));
    }

    [Fact]
    public void The_track_layer_is_painted_at_full_weight_in_a_circle_half_as_wide_again()
    {
        // Texels 0.1 wide; a 1-unit crater paints a circle 1.5 across.
        var (_, field, crater) = Flat(41, 4f, 40);
        var data = field.GetComponent<Terrain>()!.Data!;
        var at = new Vector3(1.93f, 0f, 2.07f);
        crater.DestroyTerrain(at, 1f, 1f, updateTexture: true);
        var maps = data.Alphamaps!;
        int painted = 0;
        for (int b = 0; b < 40; b++)
            for (int a = 0; a < 40; a++)
            {
                // A texel is judged by its centre, hence the half added to each index. The gap
                // between 0.74 and 0.76 leaves out texels on the 0.75 rim, where rounding decides.
                float d = Vector2.Distance(new Vector2((a + 0.5f) * 0.1f, (b + 0.5f) * 0.1f), new Vector2(at.X, at.Z));
                if (d < 0.74f)
                {
                    // Painting replaces the mix: the track layer goes to 1 and the others to 0, so
                    // the weights still sum to 1.
                    Assert.Equal((0f, 0f, 1f), (maps[b, a, 0], maps[b, a, 1], maps[b, a, 2]));
                    painted++;
                }
                else if (d > 0.76f) Assert.Equal(1f, maps[b, a, 0]);
            }
        // The area gives about 177 texels. The range is wide because a circle on a grid catches a
        // few more or fewer depending on its centre.
        Assert.InRange(painted, 150, 190); // about π × 0.75² / 0.01
    }

    [Fact]
    public void A_wheel_narrower_than_the_grid_lowers_the_nearest_sample_by_its_volume_and_paints_the_texel_under_it()
    {
        // Samples 8 units apart, texels 16: a 0.3-unit crater holds none of either.
        var (_, field, crater) = Flat(65, 512f, 32);
        var data = field.GetComponent<Terrain>()!.Data!;
        // The point is (83, 157.5). In samples that is (10.4, 19.7), which rounds to (10, 20); in
        // texels it is (5.2, 9.8), which truncates to (5, 9). Samples are chosen by nearness,
        // texels by containment.
        var at = new Vector3(8f * 10 + 3f, 10f, 8f * 20 - 2.5f);

        Assert.True(crater.DestroyTerrain(at, 0.3f, 2f, updateTexture: true));

        // The crater would be 0.3 / 3 × 2 = 0.2 deep with radius 0.15. Its volume of 0.0141 is
        // spread over one 8 × 8 cell, lowering the sample by about 0.00022 units.
        float expected = 0.2f * MathF.PI * 0.15f * 0.15f / 64f;
        for (int z = 0; z < 65; z++)
            for (int x = 0; x < 65; x++)
                Assert.Equal(x == 10 && z == 20 ? 10f - expected : 10f, data.Heights[z, x] * 50f, 5);
        var maps = data.Alphamaps!;
        for (int b = 0; b < 32; b++)
            for (int a = 0; a < 32; a++)
                Assert.Equal(a == 5 && b == 9 ? 1f : 0f, maps[b, a, 2]);
    }

    /// <summary>
    /// Only the last row stands beyond x = 3, where the test declares hard ground, so each other
    /// row must be refused for its own bad value.
    /// </summary>
    public static TheoryData<string, Vector3, float, float> Refused => new()
    {
        { "off the terrain", new Vector3(-1f, 10f, 2f), 1f, 1f },
        { "no width", new Vector3(2f, 10f, 2f), 0f, 1f },
        { "no intensity", new Vector3(2f, 10f, 2f), 1f, 0f },
        { "not a number", new Vector3(float.NaN, 10f, 2f), 1f, 1f },
        { "endless width", new Vector3(2f, 10f, 2f), float.PositiveInfinity, 1f },
        { "endless intensity", new Vector3(2f, 10f, 2f), 1f, float.PositiveInfinity },
        { "width not a number", new Vector3(2f, 10f, 2f), float.NaN, 1f },
        { "hard ground", new Vector3(3.5f, 10f, 2f), 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Craters_that_cannot_be_pressed_change_nothing(string why, Vector3 at, float width, float intensity)
    {
        var (_, field, crater) = Flat(41, 4f, 40);
        crater.HardGround = p => p.X > 3f;
        var data = field.GetComponent<Terrain>()!.Data!;
        Assert.False(crater.DestroyTerrain(at, width, intensity, true), why);
        // The stamp is zero even though Flat has already set whole weight maps, so it counts
        // region edits only.
        Assert.Equal(0, data.EditStamp);
        Assert.Equal(0, crater.Pressed);
    }

    [Fact]
    public void The_collider_under_an_edited_cell_stands_at_the_drawn_height_having_copied_only_the_changed_samples()
    {
        var (engine, field, crater) = Flat(81, 4f, 16);
        var data = field.GetComponent<Terrain>()!.Data!;
        ulong contactId = field.ContactId;
        var at = new Vector3(2.02f, 10f, 1.98f);
        crater.DestroyTerrain(at, 0.5f, 1.5f, false);
        // Stamp 0 asks for all region edits so far, which here is the single crater. The rectangle
        // it returns is what the collider should copy.
        Assert.True(data.ChangesSince(0, heightsOnly: true, out var region));

        PhysicsFixture.Steps(engine, 1);

        // Patched, not rebuilt: the same field, and only the rectangle copied.
        Assert.Equal(contactId, field.ContactId);
        Assert.Equal(region.Samples, field.LastPatchedSamples);
        // The limit is 6561 / 50 = 131 samples, enough for a crater ten samples across but far
        // below the whole grid.
        Assert.True(region.Samples < 81 * 81 / 50);
        // The probe steps do not match the 0.05 sample spacing, so probes land at varied places
        // inside the cells and test the slopes between samples. They also run past the rim at 0.25
        // onto untouched ground.
        for (float dx = -0.3f; dx <= 0.3f; dx += 0.037f)
            for (float dz = -0.3f; dz <= 0.3f; dz += 0.041f)
            {
                var p = at + new Vector3(dx, 0f, dz);
                float drawn = data.GetSurfaceHeight(p.X, p.Z);
                Assert.True(field.HeightAt(p, out float solid));
                Assert.Equal(drawn, solid, 4);
                Assert.True(engine.Physics.Raycast(p + new Vector3(0, 5f, 0), -Vector3.UnitY, out var hit, 20f));
                Assert.Equal(drawn, hit.Point.Y, 3);
            }
        // The depth is 0.5 / 3 × 1.5 = 0.25. Without this check, the loop above would also pass on
        // ground that never moved.
        Assert.True(data.GetSurfaceHeight(at.X, at.Z) < 10f - 0.2f, "the crater is not under its centre");
    }

    [Fact]
    public void A_whole_new_grid_rebuilds_the_collider_rather_than_patching_it()
    {
        var (engine, field, crater) = Flat(41, 4f, 8);
        var data = field.GetComponent<Terrain>()!.Data!;
        ulong contactId = field.ContactId;
        // This leaves a region edit pending when the whole grid is replaced. The step must rebuild
        // from the new grid, not patch just the crater's rectangle.
        crater.DestroyTerrain(new Vector3(2f, 10f, 2f), 1f, 1f, false);
        var raised = new float[41, 41];
        for (int z = 0; z < 41; z++)
            for (int x = 0; x < 41; x++) raised[z, x] = 0.5f;
        data.SetHeights(raised);
        PhysicsFixture.Steps(engine, 1);
        Assert.NotEqual(contactId, field.ContactId);
        Assert.True(field.HeightAt(new Vector3(2f, 0f, 2f), out float h));
        // A stored 0.5 in a range of 50 stands at 25 units.
        Assert.Equal(25f, h, 4);
    }
}
