using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>Shows one picture of its list, drawn before the first frame, on the image of its object.</summary>
public sealed class RandomImage : Behaviour
{
    public List<Texture> sprites = new();

    protected override void Start()
    {
        if (sprites.Count == 0) return;
        var image = GetComponent<Image>();
        if (image is not null) image.Sprite = sprites[Engine.Random.Range(0, sprites.Count)];
    }
}
