namespace Lintas.Drive;

/// <summary>The stored "Graphic" names and the quality levels they stand for.</summary>
public static class GraphicLevels
{
    /// <summary>The level a stored name stands for: none stored is "Simple"; an unknown name is -1.</summary>
    public static int Of(string name) => name switch
    {
        "Fastest" => 0,
        "Fast" => 1,
        "" or "Simple" => 2,
        "Good" => 3,
        "Beautiful" => 4,
        "Fantastic" => 5,
        _ => -1,
    };
}
