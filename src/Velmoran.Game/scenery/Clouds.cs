using Microsoft.Xna.Framework;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Scenery;

/// <summary>Fills the sky with twenty clouds at the start and adds one at its own place every
/// ten to twelve seconds.</summary>
public sealed class Clouds : Behaviour
{
    [LevelField] public Template[] clouds = [];

    private readonly Delay nextCloud;

    public Clouds()
    {
        nextCloud = new Delay(this, AddCloud);
    }

    protected override void Start()
    {
        for (int i = 0; i < 20; i++) createCloud(scene.Random.Range(0, 60));
        AddCloud();
    }

    /// <summary>One cloud at the spawner, then a wait of ten to twelve seconds for the next.</summary>
    private void AddCloud()
    {
        createCloud(gameObject.position.X);
        nextCloud.Start(scene.Random.Range(10f, 12f));
    }

    /// <summary>One cloud of a random kind at <paramref name="positionX"/>, a little above or below
    /// the spawner, with its own drift and size.</summary>
    public void createCloud(float positionX)
    {
        if (clouds.Length == 0) return;
        var template = clouds[scene.Random.Range(0, clouds.Length)];
        if (template == null) return;
        var at = gameObject.position;
        float y = scene.Random.Range(at.Y - 3f, at.Y + 3f);
        var copy = scene.Spawn(template, new Vector3(positionX, y, at.Z), 0f, gameObject);
        var cloud = copy.GetComponent<Cloud>();
        if (cloud != null) cloud.bgSpeed = scene.Random.Range(0.0008f, 0.001f);
        float s = scene.Random.Range(0.9f, 1.2f);
        copy.localScale = new Vector3(s, s, 1f);
    }
}
