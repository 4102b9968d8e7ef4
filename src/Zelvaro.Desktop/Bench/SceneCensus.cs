using Zelvaro.Desktop.Rendering;

namespace Zelvaro.Desktop.Bench;

/// <summary>
/// What a frame of the current engine's scenes asks the renderer to draw, counted the way the bare
/// Raylib window will reproduce it: shapes (primitive meshes), triangles of built meshes (road,
/// kerbs, terrain), UI images and texts with their characters.
/// </summary>
public sealed record SceneCensus(int Cameras, int Shapes, int ShapeTriangles, int MeshTriangles, int Images, int Texts, int TextCharacters)
{
    public static SceneCensus Take(Zelvaro.Engine.GameEngine engine)
    {
        var objects = new List<GameObject>();
        engine.CollectObjects(objects);
        var primitiveTriangles = new Dictionary<PrimitiveType, int>();
        int cameras = 0, shapes = 0, shapeTriangles = 0, meshTriangles = 0, images = 0, texts = 0, characters = 0;
        foreach (var go in objects)
        {
            if (!go.activeInHierarchy) continue;
            if (go.GetComponent<Camera>() is { enabled: true }) cameras++;
            if (go.GetComponent<MeshRenderer>() is { enabled: true } && go.GetComponent<MeshFilter>()?.mesh is { } mesh)
            {
                if (mesh.primitive is { } type)
                {
                    if (!primitiveTriangles.TryGetValue(type, out var count))
                        primitiveTriangles[type] = count = PrimitiveShapes.Build(type).triangles.Length / 3;
                    shapes++;
                    shapeTriangles += count;
                }
                else meshTriangles += mesh.triangles.Length / 3;
            }
            foreach (var image in go.GetComponents<Image>())
                if (image.enabled) images++;
            foreach (var text in go.GetComponents<Text>())
            {
                if (!text.enabled || text.text.Length == 0) continue;
                texts++;
                characters += text.PlainText.Length;
            }
        }
        return new SceneCensus(cameras, shapes, shapeTriangles, meshTriangles, images, texts, characters);
    }

    public override string ToString() =>
        $"{Cameras} cameras, {Shapes} shapes ({ShapeTriangles:N0} triangles), {MeshTriangles:N0} mesh triangles, {Images} UI images, {Texts} texts ({TextCharacters} characters)";
}
