namespace Lintas.Menu;

/// <summary>The RearBumper holder of a vehicle: one object per part, part n at index n.</summary>
public sealed class T_RearBumper : PartHolder
{
    public List<Platform.GameObject> RearBumpers = new();

    public override ItemType Kind => ItemType.RearBumper;
    public override int PartCount => RearBumpers.Count;

    public void SetRearBumper(int id, bool state) => SetOne(RearBumpers, id, state);

    public override void Fit(int id) => SetRearBumper(id, true);
}
