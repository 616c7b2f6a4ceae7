namespace Lintas.Menu;

/// <summary>The RearBumper buttons of the customisation screen.</summary>
public sealed class T_RearBumperSelection : PartSelection<T_RearBumper>
{
    protected override ItemType Kind => ItemType.RearBumper;

    public void SelectRearBumper(int id) => Select(id);
}
