namespace Lintas.Menu;

/// <summary>The FrontBumper buttons of the customisation screen.</summary>
public sealed class T_FrontBumperSelection : PartSelection<T_FrontBumper>
{
    protected override ItemType Kind => ItemType.FrontBumper;

    public void SelectFrontBumper(int id) => Select(id);
}
