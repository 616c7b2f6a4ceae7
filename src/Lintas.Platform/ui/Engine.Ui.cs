namespace Lintas.Platform;

public sealed partial class Engine
{
    EventSystem? _eventSystem;

    /// <summary>The UI's event system: pointer and focus routing and "is the pointer over a control". Created on first use.</summary>
    public EventSystem EventSystem
    {
        get
        {
            if (_eventSystem is null)
            {
                _eventSystem = new EventSystem(this);
                AddSystem(_eventSystem);
            }
            return _eventSystem;
        }
    }
}
