namespace Lintas.Platform;

public sealed partial class Engine
{
    Input? _input;

    /// <summary>Keys, pointer, touches and axes of the current frame. Created, and registered to sample at frame start, on first use.</summary>
    public Input Input
    {
        get
        {
            if (_input is null)
            {
                _input = new Input(this);
                AddSystem(_input);
            }
            return _input;
        }
    }
}
