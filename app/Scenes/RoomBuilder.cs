/*
 * Builds the static 3D set behind a level out of generated meshes and materials, and returns the
 * pieces that later code needs to reach. Build first asks FirstCity for starting textures, then
 * places wall, window, table and floor under one root object, and finally hands that root to
 * BuildBasket and BuildGoal for the two interactive groups. Nearly every visible piece goes
 * through Part, which parents it and gives it a mesh and material. The builder keeps no state of
 * its own, so whatever must change later is held by the returned Room or by the two controllers.
 * Smaller z is nearer the viewer throughout, and small z steps keep flat layers from coinciding.
 */
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>The room a level stands in: patterned wall, window with a view, cloth-covered table, the shelf with the basket and the goal card.</summary>
public static class RoomBuilder
{
    public const float RoomWidth = 64;
    public const float TableWidth = 34;

    /// <summary>The floor's height; the wall and the table cloth come down to it.</summary>
    public const float Floor = -7;

    /// <summary>
    /// Measured up from Floor, so the wall spans y -7 to 23.
    /// </summary>
    public const float WallHeight = 30;

    /// <summary>
    /// Holds the live material objects used by the room's meshes, so changing a texture here
    /// changes the standing room without rebuilding it. The cloth material covers both the table
    /// top and its hanging front.
    /// </summary>
    public sealed record Room(EggBasketController basket, GoalDisplay goal, Material wall, Material cloth, Material view);

    public static Room Build(Engine engine)
    {
        var city = FirstCity(engine);
        var root = engine.Create("Room");

        // Wall and table run well past the sides of the widest window (21:9), so a landscape view never shows their ends.
        var wallMat = new Material("lit") { name = "Wall", mainTextureScale = new Vector2(5 * RoomWidth / 26, 6 * WallHeight / 22) };
        // The texture scale above grows with the wall's size, so a pattern tile keeps its size if
        // the constants change: 5 * 64 / 26 gives about 12.3 repeats, each 5.2 units wide.
        wallMat.SetFloat("_Glossiness", 0.05f);
        wallMat.SetFloat("_RimStrength", 0.01f);
        Textured(wallMat, city.wall, Color.FromHex(0xF6E6D8));
        // The mesh is centred on its position, so half the height is added to Floor: -7 + 15 = 8
        // puts the lower edge exactly at -7.
        var wall = Part(engine, root, "Wall", Meshes.Quad(RoomWidth, WallHeight), wallMat, new Vector3(0, Floor + WallHeight / 2, 6.5f));
        wall.transform.localRotation = Quaternion.Identity;

        var viewMat = new Material("unlit") { name = "Window View" };
        Textured(viewMat, city.view, Color.FromHex(0xA9D6F5));
        // Sits 0.05 in front of the wall at z 6.5, and the frame bars come nearer still. The
        // picture spans x -4.2 to -0.8 and y 5.0 to 7.6, which the bars' places are worked out
        // from; move or resize them together.
        Part(engine, root, "Window View", Meshes.Quad(3.4f, 2.6f), viewMat, new Vector3(-2.5f, 6.3f, 6.45f));
        var frame = new Material("lit") { name = "Window Frame", color = Color.white };
        Part(engine, root, "Frame Top", Meshes.Box(new Vector3(3.7f, 0.16f, 0.14f)), frame, new Vector3(-2.5f, 7.66f, 6.4f));
        Part(engine, root, "Frame Bottom", Meshes.Box(new Vector3(3.9f, 0.2f, 0.3f)), frame, new Vector3(-2.5f, 4.94f, 6.35f));
        Part(engine, root, "Frame Left", Meshes.Box(new Vector3(0.16f, 2.8f, 0.14f)), frame, new Vector3(-4.28f, 6.3f, 6.4f));
        Part(engine, root, "Frame Right", Meshes.Box(new Vector3(0.16f, 2.8f, 0.14f)), frame, new Vector3(-0.72f, 6.3f, 6.4f));
        Part(engine, root, "Frame Middle", Meshes.Box(new Vector3(0.08f, 2.6f, 0.1f)), frame, new Vector3(-2.5f, 6.3f, 6.42f));

        var clothMat = new Material("lit") { name = "Table Cloth", mainTextureScale = new Vector2(3 * TableWidth / 14, 2) };
        clothMat.SetFloat("_Glossiness", 0.1f);
        Textured(clothMat, city.cloth, Color.FromHex(0xF4B6B0));
        // The box is 0.4 high and centred at -0.2, so the table's surface lies at y = 0. Its front
        // edge is at z 1.3 - 5 = -3.7, where the hanging cloth is placed.
        Part(engine, root, "Table", Meshes.Box(new Vector3(TableWidth, 0.4f, 10)), clothMat, new Vector3(0, -0.2f, 1.3f));
        // The cloth hangs to the floor: a tall window, whose camera stands far back, sees under the table's edge.
        Part(engine, root, "Table Front", Meshes.Box(new Vector3(TableWidth, -0.2f - Floor, 0.1f)), clothMat, new Vector3(0, (Floor - 0.2f) / 2, -3.7f));
        var floorMat = new Material("lit") { name = "Floor", color = Color.FromHex(0xB98A62) };
        floorMat.SetFloat("_Glossiness", 0.15f);
        // The top face is at Floor, since the centre lies half the 0.2 thickness below it. The
        // depth of 90 starts at the wall (z 6.5) and runs towards the viewer to z -83.5.
        Part(engine, root, "Floor", Meshes.Box(new Vector3(RoomWidth * 2, 0.2f, 90)), floorMat, new Vector3(0, Floor - 0.1f, 6.5f - 45));

        var basket = BuildBasket(engine, root);
        var goal = BuildGoal(engine, root);
        return new Room(basket, goal, wallMat, clothMat, viewMat);
    }

    private static (Texture2D? wall, Texture2D? cloth, Texture2D? view) FirstCity(Engine engine)
    {
        var assets = new LevelAssets(LevelAssets.FolderText(engine.Resources.Root), p => engine.Resources.Load<Texture2D>(p), engine.Console);
        // Only the room's first look: the game's own read of the catalogue says what is wrong with it.
        var all = new LevelAssets(LevelAssets.FolderText(engine.Resources.Root), p => engine.Resources.Load<Texture2D>(p), null).LoadCityCatalogue("Catalogue/AllCities");
        var name = all.CityNames.FirstOrDefault();
        // With an empty catalogue the name is null, no city is loaded and all three textures come
        // back null; Textured then paints plain colours.
        var city = name is null ? null : assets.LoadCity(all.Path + name);
        return (city?.backgroundPattern, city?.TableCloths.FirstOrDefault(), city?.View);
    }

    /// <summary>
    /// Gives the material either a texture or a plain colour, so a missing picture still leaves a
    /// usable surface.
    /// </summary>
    private static void Textured(Material m, Texture2D? texture, Color fallback)
    {
        if (texture is null)
        {
            m.color = fallback;
            return;
        }
        // Repeat is needed because the wall and cloth scales go above 1. This is set on the
        // texture object itself, so it holds for every other user of that same object.
        texture.wrapMode = TextureWrapMode.Repeat;
        texture.filterMode = FilterMode.Trilinear;
        m.mainTexture = texture;
    }

    private static EggBasketController BuildBasket(Engine engine, GameObject room)
    {
        // The shelf and its basket move together: the level's arrangement stands them where the window shows them.
        var corner = engine.Create("Basket Corner", room.transform);
        var wood = new Material("lit") { name = "Shelf Wood", color = Color.FromHex(0xC98F5A) };
        var shelf = Part(engine, corner, "Basket Shelf", Meshes.Box(new Vector3(3.6f, 0.16f, 1.2f)), wood, new Vector3(2.35f, 4.55f, 5.9f));
        Part(engine, corner, "Shelf Bracket", Meshes.Box(new Vector3(0.12f, 0.5f, 0.8f)), wood, new Vector3(1.2f, 4.25f, 6.0f));
        Part(engine, corner, "Shelf Bracket", Meshes.Box(new Vector3(0.12f, 0.5f, 0.8f)), wood, new Vector3(3.5f, 4.25f, 6.0f));

        // Places are local to this root; the three-level layout lifts them to 5.111.
        var basketRoot = engine.Create("EggBasket", corner.transform);
        basketRoot.transform.localPosition = new Vector3(2.35f, -0.45f, 5.75f);
        var controller = basketRoot.AddComponent<EggBasketController>();
        // The shelf is a sibling of the basket root, not its child, so the controller needs this
        // reference to reach it.
        controller.Shelf = shelf;
        var wicker = new Material("lit") { name = "Wicker", color = Color.FromHex(0xB8844E) };
        var bowl = Part(engine, basketRoot, "Basket", Meshes.Sphere(0.5f, 40, 20, ShellPart.Bottom), wicker, new Vector3(0, 5.3f, 0));
        bowl.transform.localScale = new Vector3(3.2f, 0.9f, 1.0f);
        // The bowl is only the lower half of a sphere, so its inner side shows from above and must
        // be drawn too. The rim uses the same wicker material.
        bowl.GetComponent<MeshRenderer>()!.sharedMaterial!.cullBack = false;
        controller.Basket = bowl;
        var rim = Part(engine, basketRoot, "Basket Rim", Meshes.Torus(0.5f, 0.05f, 48, 10), wicker, new Vector3(0, 5.3f, 0));
        rim.transform.localScale = new Vector3(3.2f, 1, 1.0f);
        var clothMat = new Material("lit") { name = "Basket Cloth", color = Color.FromHex(0xF7EFE6) };
        controller.Cloth = Part(engine, basketRoot, "Basket Cloth", Meshes.Box(new Vector3(2.9f, 0.04f, 0.8f)), clothMat, new Vector3(0, 5.06f, 0));

        var eggMesh = Meshes.Egg(0.62f, 0.47f, 32, 24);
        for (int i = 0; i < 5; i++)
        {
            var place = engine.Create("Placeholder" + i, basketRoot.transform);
            // Five places centred on the basket: x runs -1.12, -0.56, 0, 0.56, 1.12, and z
            // alternates between 0.05 and -0.08 so the eggs don't stand in a stiff row.
            place.transform.localPosition = new Vector3(-1.12f + i * 0.56f, 5.45f, i % 2 == 0 ? 0.05f : -0.08f);
            var egg = engine.Create("EggInBasket", place.transform);
            egg.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = eggMesh;
                // The mesh is shared, but each egg gets its own material, so one egg's look can
                // change without the others.
                r.sharedMaterial = new Material("lit") { name = "Basket Egg" };
            });
            egg.AddComponent<EggInBasket>();
            // List order follows i, so index 0 is the place with the lowest x.
            controller.placeholders.Add(place.transform);
        }
        var star = Part(engine, basketRoot, "Basket Star", Meshes.Quad(0.6f, 0.6f),
            new Material("unlit") { name = "Basket Star", mainTexture = ProceduralTextures.StarPicture(64), blendMode = BlendMode.Transparent, renderQueue = 3000 },
            new Vector3(0, 6.05f, -0.2f));
        star.AddComponent<RotateAround>(r => r.axis = Vector3.UnitZ);
        controller.StarObject = star;
        var cameraPlace = engine.Create("BasketCameraPlaceHolder", basketRoot.transform);
        // Set in world space, unlike the parts around it, and before LookAt, which aims from the
        // current position. As a child of the basket root it still follows when the corner is
        // moved later.
        cameraPlace.transform.position = new Vector3(2.35f, 6.2f, -1.5f);
        cameraPlace.transform.LookAt(new Vector3(2.35f, 4.8f, 5.75f));
        controller.BasketCameraPlaceHolder = cameraPlace;
        return controller;
    }

    private static GoalDisplay BuildGoal(Engine engine, GameObject room)
    {
        var root = engine.Create("Goal", room.transform);
        root.transform.localPosition = new Vector3(-2.45f, 3.55f, 4.2f);
        var goal = root.AddComponent<GoalDisplay>();
        var card = new Material("lit") { name = "Goal Card", color = Color.white };
        Part(engine, root, "Goal Card", Meshes.Box(new Vector3(1.9f, 2.2f, 0.06f)), card, new Vector3(0, 0, 0.06f));
        var pin = new Material("lit") { name = "Goal Pin", color = Palette.coral };
        Part(engine, root, "Goal Pin", Meshes.Sphere(0.09f, 16, 12), pin, new Vector3(0, 1.0f, -0.02f));
        // The card's front face is at z 0.03, so the picture at -0.01 lies just before it.
        var flat = Part(engine, root, "targetEgg", Meshes.Quad(1.7f, 1.7f),
            new Material("unlit") { name = "Goal Picture", blendMode = BlendMode.Transparent, renderQueue = 3000 }, new Vector3(0, -0.08f, -0.01f));
        var egg3D = Part(engine, root, "Target3D", Meshes.Egg(1.2f, 0.9f, 48, 48), new Material("lit") { name = "Goal Egg" }, new Vector3(0, -0.05f, -0.6f));
        egg3D.AddComponent<RotateAround>(r => r.time = 6f);
        // The flat picture and the 3D egg share nearly the same spot, so only the flat one starts
        // active.
        egg3D.SetActive(false);
        goal.flatTarget = flat;
        goal.target3D = egg3D;
        return goal;
    }

    /// <summary>
    /// The position is local to the parent; moving a parent carries its parts along. Returns the
    /// object so callers can scale it, add components or keep it.
    /// </summary>
    private static GameObject Part(Engine engine, GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = engine.Create(name, parent.transform);
        go.transform.localPosition = position;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.sharedMaterial = material;
        });
        return go;
    }
}
