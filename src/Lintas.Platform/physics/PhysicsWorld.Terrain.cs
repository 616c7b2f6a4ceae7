namespace Lintas.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Contacts between awake dynamic bodies and terrains, from the terrains' height grids, handed to the
    /// solver just before the step (the library's own pair search never sees the terrains).
    /// </summary>
    void AddTerrainContacts()
    {
        int terrainCount = _terrains.Count;
        if (terrainCount == 0) return;
        if (_terrainBoxes.Length < terrainCount) _terrainBoxes = new Bounds[terrainCount * 2];
        for (int t = 0; t < terrainCount; t++)
            _terrainBoxes[t] = _terrains[t].HasField ? _terrains[t].WorldBox() : Bounds.FromMinMax(new(float.MaxValue), new(float.MinValue));

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.JBody!;
            if (rb.BodyType != RigidbodyType.Dynamic || !jb.IsActive) continue;
            var colliders = rb.Colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (c.IsTrigger || c.Shapes.Count == 0) continue;
                var shape = c.Shapes[0];
                var box = ToBounds(shape.WorldBoundingBox);
                for (int t = 0; t < terrainCount; t++)
                {
                    var terrain = _terrains[t];
                    if (!_terrainBoxes[t].Intersects(box) || !terrain.HasField) continue;
                    if (!LayersMeet(c.GameObject.Layer, terrain.GameObject.Layer)) continue;
                    terrain.AddContacts(_world, jb, c, shape.ShapeId);
                }
            }
        }
    }

    Bounds[] _terrainBoxes = [];

    /// <summary>Region edits of the terrains' data reach their fields before a step or a query.</summary>
    void PatchTerrainEdits()
    {
        for (int t = 0; t < _terrains.Count; t++) _terrains[t].PatchEdits();
    }
}
