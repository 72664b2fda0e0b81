namespace KnifeOrbit.Platform.Tests.Hosting;

/// <summary>A renderer that runs a given action at each picture.</summary>
public sealed class Drawing(Action<Runtime> draw) : IFrameRenderer
{
    public void Draw(Runtime runtime) => draw(runtime);
}
