namespace Lintas.Menu;

/// <summary>The SideSkirt holder of a vehicle: one object per part, part n at index n.</summary>
public sealed class T_SideSkirt : PartHolder
{
    public List<Platform.GameObject> SideSkirts = new();

    public override ItemType Kind => ItemType.SideSkirt;
    public override int PartCount => SideSkirts.Count;

    public void SetSideSkirt(int id, bool state) => SetOne(SideSkirts, id, state);

    public override void Fit(int id) => SetSideSkirt(id, true);
}
