namespace Lintas.Menu;

/// <summary>The SideSkirt buttons of the customisation screen.</summary>
public sealed class T_SideSkirtSelection : PartSelection<T_SideSkirt>
{
    protected override ItemType Kind => ItemType.SideSkirt;

    public void SelectSideSkirt(int id) => Select(id);
}
