namespace Lintas.Menu;

/// <summary>The FrontBumper holder of a vehicle: one object per part, part n at index n.</summary>
public sealed class T_FrontBumper : PartHolder
{
    public List<Platform.GameObject> FrontBumpers = new();

    public override ItemType Kind => ItemType.FrontBumper;
    public override int PartCount => FrontBumpers.Count;

    public void SetFrontBumper(int id, bool state) => SetOne(FrontBumpers, id, state);

    public override void Fit(int id) => SetFrontBumper(id, true);
}
