namespace Lintas.Platform.Files;

/// <summary>
/// One visible line of the browser's list. A click on a folder opens it; a click on a file selects
/// it and a second click chooses it; Enter or the controller's A opens or chooses; up and down move
/// through the whole list, scrolling it at the edges.
/// </summary>
public sealed class FileBrowserRow : Selectable, IPointerClickHandler, ISubmitHandler, IMoveHandler
{
    internal FileBrowser? Browser;
    internal int Row;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) Browser?.ClickRow(Row);
    }

    public void OnSubmit()
    {
        if (IsInteractable) Browser?.ActivateRow(Row);
    }

    public bool OnMove(MoveDirection direction) => direction switch
    {
        MoveDirection.Up => Browser?.MoveSelection(-1) ?? false,
        MoveDirection.Down => Browser?.MoveSelection(1) ?? false,
        _ => false,
    };
}
