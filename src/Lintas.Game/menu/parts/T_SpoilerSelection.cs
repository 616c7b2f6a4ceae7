namespace Lintas.Menu;

/// <summary>The Spoiler buttons of the customisation screen.</summary>
public sealed class T_SpoilerSelection : PartSelection<T_Spoiler>
{
    protected override ItemType Kind => ItemType.Spoiler;

    public void SelectSpoiler(int id) => Select(id);
}
