namespace Lintas.Ambient;

/// <summary>Chickens scratching about a farmyard.</summary>
public sealed class ChickenController : GrazingAnimal { }
