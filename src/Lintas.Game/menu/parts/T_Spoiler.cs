namespace Lintas.Menu;

/// <summary>The spoiler holder of a vehicle: one object per spoiler (part 0 may be an empty one: none).</summary>
public sealed class T_Spoiler : PartHolder
{
    public List<Platform.GameObject> Spoilers = new();
    /// <summary>The spoiler fitted last.</summary>
    public int SpoilerID;

    public override ItemType Kind => ItemType.Spoiler;
    public override int PartCount => Spoilers.Count;

    public void SetSpoiler(int id, bool state)
    {
        SetOne(Spoilers, id, state);
        if (state) SpoilerID = id;
    }

    public override void Fit(int id) => SetSpoiler(id, true);
}
