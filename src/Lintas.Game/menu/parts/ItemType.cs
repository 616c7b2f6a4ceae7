namespace Lintas.Menu;

/// <summary>The tuning part kinds as the shop window knows them; the values match the stored key words' order.</summary>
public enum ItemType { FrontBumper = 0, RearBumper = 1, SideSkirt = 2, Rims = 3, Spoiler = 4 }
