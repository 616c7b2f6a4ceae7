using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>Collects the objects tagged "People" before the first frame.</summary>
public sealed class FindTag : Behaviour
{
    public const string PeopleTag = "People";

    public List<GameObject> objectTag = new();

    protected override void Start()
    {
        objectTag.Clear();
        objectTag.AddRange(Engine.FindGameObjectsWithTag(PeopleTag));
    }
}
