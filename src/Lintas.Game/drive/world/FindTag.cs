using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>Collects the objects tagged "People" before the first frame.</summary>
public sealed class FindTag : Behaviour
{

    public List<GameObject> objectTag = new();

    protected override void Start()
    {
        objectTag.Clear();
        objectTag.AddRange(Engine.FindGameObjectsWithTag(Tags.People));
    }
}
