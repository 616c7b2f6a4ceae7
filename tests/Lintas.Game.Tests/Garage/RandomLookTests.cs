/*
 * Checks the two components that pick a random picture, one for AI vehicle materials and one for
 * images in the interface. Both are given their material or list after AddComponent and make their
 * choice during the next Step, so that order must be kept. Because the draws are random, the tests
 * repeat them and look at the set of results instead of any single one.
 */
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Garage;

/// <summary>RandomTextureAI and RandomImage on a headless engine with the game's liveries registered.</summary>
public sealed class RandomLookTests : IDisposable
{
    readonly LintasGame _game = LintasGame.CreateHeadless(Path.Combine(Path.GetTempPath(), "lintas-random-" + Guid.NewGuid().ToString("N")), new GameOptions { Ads = "offline" });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Each_AI_vehicle_draws_a_built_in_livery_and_a_shared_material_keeps_the_last_one()
    {
        var engine = _game.Engine;
        // The return value is dropped: the call is there for what it sets up in the engine before
        // the liveries are loaded.
        Vehicles.For(engine);
        var liveries = Enumerable.Range(0, 94).Select(n => engine.Resources.Load<Texture>("Livery/Livery-" + n)!).ToList();
        var shared = new Material("AI car", ColorRgba.White);
        var seen = new HashSet<Texture>();
        for (int round = 0; round < 40; round++)
        {
            var a = engine.CreateObject("AI A").AddComponent<RandomTextureAI>();
            a.vehicleMaterial = shared;
            _game.Step(1);
            // The first texture is read before vehicle B exists, because B's draw overwrites the
            // shared material.
            var first = (Texture)shared.MainTexture!;
            var b = engine.CreateObject("AI B").AddComponent<RandomTextureAI>();
            b.vehicleMaterial = shared;
            _game.Step(1);
            Assert.Contains(first, liveries);
            Assert.Contains((Texture)shared.MainTexture!, liveries);
            seen.Add((Texture)shared.MainTexture!);
        }
        // Forty even draws from 94 would give about 33 different liveries, so more than 10 leaves
        // a wide margin for chance.
        Assert.True(seen.Count > 10, "the draws do not vary");
    }

    [Fact]
    public void RandomImage_shows_one_of_its_pictures_and_an_empty_list_leaves_the_image()
    {
        var engine = _game.Engine;
        var pictures = Enumerable.Range(0, 3).Select(i => new Texture(2, 2, name: "p" + i)).ToList();
        var shown = new HashSet<Texture>();
        for (int i = 0; i < 30; i++)
        {
            var go = engine.CreateObject("Picture " + i);
            var image = go.AddComponent<Image>();
            go.AddComponent<RandomImage>().sprites.AddRange(pictures);
            _game.Step(1);
            shown.Add(image.Sprite!);
        }
        // Thirty even draws from three pictures miss one of them only about once in 64,000 runs.
        Assert.Equal(pictures.ToHashSet(), shown);

        var empty = engine.CreateObject("Empty");
        var plain = empty.AddComponent<Image>();
        var own = new Texture(1, 1);
        plain.Sprite = own;
        empty.AddComponent<RandomImage>();
        _game.Step(1);
        Assert.Same(own, plain.Sprite);
    }
}
