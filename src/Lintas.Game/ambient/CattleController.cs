namespace Lintas.Ambient;

/// <summary>Cattle grazing in a field.</summary>
public sealed class CattleController : GrazingAnimal { }
