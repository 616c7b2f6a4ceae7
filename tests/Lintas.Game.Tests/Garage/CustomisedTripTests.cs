/*
 * Checks that garage choices kept in the settings store show up on the driving scene's
 * locomotives. The first test writes part numbers, camber angles and suspension height to the
 * store, then starts a trip through the base class's StartTrip and reads the result off the
 * player's locomotive. The settings must be written before StartTrip, because the locomotive is
 * inspected as the trip built it. The second test looks at an AI train in the loaded terrain scene
 * and compares its body material with the player's.
 */
using Lintas.Game.Tests.Content;
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Garage;

/// <summary>The fitted parts and the camber reach the driving scene's locomotive through the stored settings.</summary>
public sealed class CustomisedTripTests() : TripGame("custom-trip")
{
    [Fact]
    public void The_driving_scene_locomotive_carries_its_stored_parts_and_camber()
    {
        // The vehicle number leads the key for parts ("2RimsID") but ends it for camber and height
        // ("CamberFL2"); it must match the carId passed to StartTrip.
        _game.Store.SetInt("2FrontBumperID", 1);
        _game.Store.SetInt("2RearBumperID", 3);
        _game.Store.SetInt("2SideSkirtID", 2);
        _game.Store.SetInt("2SpoilerID", 2);
        _game.Store.SetInt("2RimsID", 3);
        _game.Store.SetFloat("CamberFL2", 6f);
        _game.Store.SetFloat("CamberFR2", -6f);
        _game.Store.SetFloat("AirSus2", -0.2f);
        var gm = StartTrip("Satu", "Dua", carId: 2);
        var loco = gm.player!;
        Assert.True(Active(loco, "FrontBumper_1") && !Active(loco, "FrontBumper_0"));
        Assert.True(Active(loco, "RearBumper_3"));
        Assert.True(Active(loco, "SideSkirt_2"));
        Assert.True(Active(loco, "Spoiler_2"));
        var rings = loco.GetComponent<T_Rings>()!;
        Assert.All(rings.Ring_3, r => Assert.True(r.ActiveSelf));
        Assert.All(rings.Ring_0, r => Assert.False(r.ActiveSelf));
        var camber = loco.GetComponent<VehicleCamber>()!;
        // IEEERemainder folds the angle into -180 to 180, so -6 passes whether it is read back as
        // -6 or as 354 (354 - 360 = -6).
        Assert.Equal(6f, MathF.IEEERemainder(camber.WheelFL!.LocalEulerAngles.Z, 360f), 3);
        Assert.Equal(-6f, MathF.IEEERemainder(camber.WheelFR!.LocalEulerAngles.Z, 360f), 3);
        Assert.Equal(-0.2f, camber.AirSus!.LocalPosition.Y, 4);
        // The locomotive still drives: its root follows the rail, the lowered body rides on it.
        float x = loco.Transform.Position.X;
        _game.SetSlider("Throttle", 1f);
        _game.Step(120);
        Assert.NotEqual(x, loco.Transform.Position.X);
        Assert.Equal(-0.2f, camber.AirSus.LocalPosition.Y, 4);
    }

    [Fact]
    public void An_AI_train_wears_a_built_in_livery_of_its_own()
    {
        var gm = StartTrip("Dua", "Tiga", carId: 0);
        var ai = _game.Engine.Scenes.GetScene("Terrain 2")!.FindAny("AI train")!;
        var body = ai.Transform.Find("AirSus")!.Find("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var liveries = Enumerable.Range(0, 94).Select(n => _game.Engine.Resources.Load<Texture>("Livery/Livery-" + n)).ToList();
        Assert.Contains(body.MainTexture as Texture, liveries);
        // Not the player's material: the garage's paint stays on the player's locomotive.
        var mine = gm.player!.Transform.Find("AirSus")!.Find("Body")!.GetComponent<MeshRenderer>()!.SharedMaterial;
        Assert.NotSame(mine, body);
    }

    /// <summary>
    /// Hidden children are searched too, and the result is false both for a hidden part and for a
    /// name that does not exist. A negative check therefore proves little without a positive one
    /// beside it.
    /// </summary>
    static bool Active(GameObject root, string name) =>
        root.GetComponentsInChildren<Transform>(includeInactive: true).Any(t => t.Name == name && t.GameObject.ActiveInHierarchy);
}
