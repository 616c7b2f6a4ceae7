namespace Lintas.Menu;

/// <summary>The Rims buttons of the customisation screen.</summary>
public sealed class T_RingSelection : PartSelection<T_Rings>
{
    protected override ItemType Kind => ItemType.Rims;

    public void SelectRing(int id) => Select(id);
}
