namespace Lintas.Ambient;

/// <summary>Goats in a field.</summary>
public sealed class GoatController : GrazingAnimal { }
