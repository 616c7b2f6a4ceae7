using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>The rim holder: five rim sets, set n holding one object per wheel.</summary>
public sealed class T_Rings : PartHolder
{
    public const int Sets = 5;

    public List<GameObject> Ring_0 = new();
    public List<GameObject> Ring_1 = new();
    public List<GameObject> Ring_2 = new();
    public List<GameObject> Ring_3 = new();
    public List<GameObject> Ring_4 = new();

    public override ItemType Kind => ItemType.Rims;
    public override int PartCount => Sets;

    public List<GameObject>? Set(int id) => id switch
    {
        0 => Ring_0, 1 => Ring_1, 2 => Ring_2, 3 => Ring_3, 4 => Ring_4, _ => null,
    };

    /// <summary>Sets every object of rim set <paramref name="id"/> to <paramref name="state"/>; other sets are left as they are.</summary>
    public void SetRing(int id, bool state)
    {
        var set = Set(id);
        if (set is null) return;
        foreach (var r in set) r.SetActive(state);
    }

    /// <summary>Rims do not hide each other: all five sets go first.</summary>
    public override void Fit(int id)
    {
        for (int i = 0; i < Sets; i++) SetRing(i, false);
        SetRing(id, true);
    }
}
