/*
 * Builds a demo room in one pass of Build: atmosphere, generated textures, materials, room shell,
 * props, lights, effects and finally the camera. Textures come before the materials that use them,
 * and several are shared, so altering one can change more than one surface. Solid parts hang under
 * the Room object through MeshPart, while the lamp glow, sparks, floor marking and sign are scene
 * objects of their own with a component to draw them. Build keeps no references, so anything that
 * moves later does so through the components it attaches.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Demos;
using static Nestbreaker.Content.Building.SceneKit;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The renderer's showcase: a lit, textured sci-fi room with metal panels, an emissive wall screen,
/// coloured point lights, a vent that streams sparks, glass, fog and a sign in the world.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Build()
    {
        Atmosphere(new Color(0.16f, 0.18f, 0.24f), new Color(0.04f, 0.06f, 0.1f), 6f, 32f);

        var floorTex = TextureGenerator.Panels(512, new Color(0.42f, 0.45f, 0.5f), new Color(0.08f, 0.09f, 0.1f), 2, 3, "Floor panels");
        var wallTex = TextureGenerator.Panels(512, new Color(0.3f, 0.34f, 0.4f), new Color(0.05f, 0.06f, 0.08f), 3, 7, "Wall panels");
        // Used by the crates and, tiled 2 by 2, by the floor vent's grille further down.
        var grid = TextureGenerator.Grid(256, new Color(0.16f, 0.14f, 0.1f), new Color(0.8f, 0.55f, 0.15f), 4, 6, "Crate grid");
        // Shared by the metal parts and the alien skin, which tint it differently.
        var noise = TextureGenerator.Noise(256, new Color(0.35f, 0.35f, 0.38f), new Color(0.75f, 0.76f, 0.8f), 8f, 4, 5, "Brushed metal");
        var screen = TextureGenerator.Grid(256, new Color(0.05f, 0.25f, 0.35f), new Color(0.6f, 1f, 1f), 16, 2, "Screen grid");

        var floorMat = new Material(Color.White, floorTex, "Floor") { TextureScale = new Vector2(6, 8), Specular = 0.5f, Shininess = 48 };
        var wallMat = new Material(new Color(0.9f, 0.95f, 1f), wallTex, "Wall") { TextureScale = new Vector2(4, 2), Specular = 0.25f };
        var ceilingMat = new Material(new Color(0.5f, 0.52f, 0.58f), wallTex, "Ceiling") { TextureScale = new Vector2(4, 5), Specular = 0.1f };
        var metalMat = new Material(new Color(0.8f, 0.82f, 0.88f), noise, "Metal") { Specular = 0.9f, Shininess = 64 };
        var crateMat = new Material(Color.White, grid, "Crate") { Specular = 0.2f };
        var redMat = new Material(new Color(0.8f, 0.12f, 0.1f), null, "Red paint") { Specular = 0.8f, Shininess = 96 };
        var alienMat = new Material(new Color(0.25f, 0.65f, 0.3f), noise, "Alien skin") { EmissiveColor = new Color(0.02f, 0.12f, 0.04f), Specular = 0.6f };
        // The same grid is both base and emissive texture, so the glow follows the grid's pattern
        // instead of covering the panel evenly.
        var screenMat = new Material(Color.White, screen, "Screen") { EmissiveColor = new Color(0.35f, 0.9f, 1.1f), EmissiveTexture = screen, Unlit = false };
        var stripMat = new Material(new Color(1f, 0.5f, 0.1f), null, "Light strip") { EmissiveColor = new Color(0.9f, 0.32f, 0.04f), Unlit = true };
        var lampMat = new Material(new Color(0.3f, 0.2f, 0.1f), null, "Lamp") { EmissiveColor = new Color(1f, 0.6f, 0.3f), Unlit = true };
        // The alpha of 0.28 needs Transparent to count, and TwoSided lets the far inner side of
        // the tube be seen through the near one.
        var glassMat = new Material(new Color(0.4f, 0.75f, 1f, 0.28f), null, "Glass") { Transparent = true, TwoSided = true, Specular = 1f, Shininess = 128 };

        var room = new SceneObject("Room");
        // Boxes are placed by their centres, so this floor's top lies at y 0. In the same way the
        // ceiling's underside comes to y 4 and the walls' inner faces to x 6 and z 8 on either
        // side; the props below are positioned against these planes.
        Box(room, "Floor", new Vector3(0, -0.1f, 0), new Vector3(12, 0.2f, 16), floorMat);
        Box(room, "Ceiling", new Vector3(0, 4.1f, 0), new Vector3(12, 0.2f, 16), ceilingMat);
        Box(room, "Wall back", new Vector3(0, 2, 8.1f), new Vector3(12, 4, 0.2f), wallMat);
        Box(room, "Wall front", new Vector3(0, 2, -8.1f), new Vector3(12, 4, 0.2f), wallMat);
        Box(room, "Wall left", new Vector3(-6.1f, 2, 0), new Vector3(0.2f, 4, 16), wallMat);
        Box(room, "Wall right", new Vector3(6.1f, 2, 0), new Vector3(0.2f, 4, 16), wallMat);

        // Glowing strips along the foot of the side walls and a wall screen.
        Box(room, "Strip left", new Vector3(-5.95f, 0.12f, 0), new Vector3(0.06f, 0.08f, 15.5f), stripMat);
        Box(room, "Strip right", new Vector3(5.95f, 0.12f, 0), new Vector3(0.06f, 0.08f, 15.5f), stripMat);
        Box(room, "Screen", new Vector3(0, 2.3f, 7.95f), new Vector3(4.2f, 1.6f, 0.05f), screenMat);
        // The frame spans z 7.96 to 8.0, flush with the wall, and the screen's front stands at
        // 7.925, so the screen covers the frame's middle and leaves a border of 0.15 all round.
        Box(room, "Screen frame", new Vector3(0, 2.3f, 7.98f), new Vector3(4.5f, 1.9f, 0.04f), metalMat);

        for (int i = 0; i < 3; i++)
        {
            // Puts the three pairs at z -3, 1 and 5. The pillars are 4 high and centred at y 2, so
            // they reach exactly from floor to ceiling.
            float z = -3f + i * 4f;
            MeshPart(room, $"Pillar L{i}", Primitives.Cylinder(0.3f, 4f, 24), new Vector3(-4.6f, 2f, z), metalMat);
            MeshPart(room, $"Pillar R{i}", Primitives.Cylinder(0.3f, 4f, 24), new Vector3(4.6f, 2f, z), metalMat);
        }

        var crate = Box(room, "Crate", new Vector3(-2.4f, 0.5f, 3.2f), new Vector3(1, 1, 1), crateMat);
        crate.Transform.LocalEulerAngles = new Vector3(0, 20, 0);
        // Stands on the larger crate, whose top is at y 1: 1.3 less half of 0.6 is 1.0. The
        // opposite turn makes the stack look less regular.
        Box(room, "Crate small", new Vector3(-2.2f, 1.3f, 3.1f), new Vector3(0.6f, 0.6f, 0.6f), crateMat).Transform.LocalEulerAngles = new Vector3(0, -10, 0);
        var orb = MeshPart(room, "Orb", Primitives.Sphere(0.55f, 32, 20), new Vector3(2.3f, 0.55f, 2.6f), redMat);
        orb.AddComponent<ShowcaseSpinner>().DegreesPerSecond = new Vector3(0, 25, 0);
        MeshPart(room, "Cone", Primitives.Cone(0.45f, 1.1f, 24), new Vector3(3.2f, 0.55f, 4.4f), metalMat);
        // Shares x 0 and z 4.6 with the glass tube, its base and the tube light. Its radius of
        // 0.35 leaves it free to turn inside the tube's 0.6; move all four together.
        var specimen = MeshPart(room, "Specimen", Primitives.Capsule(0.35f, 1.5f, 24, 8), new Vector3(0, 1.05f, 4.6f), alienMat);
        specimen.AddComponent<ShowcaseSpinner>().DegreesPerSecond = new Vector3(0, 40, 0);
        // A glass tube around the specimen.
        MeshPart(room, "Tube", Primitives.Cylinder(0.6f, 2.2f, 32), new Vector3(0, 1.1f, 4.6f), glassMat);
        MeshPart(room, "Tube base", Primitives.Cylinder(0.75f, 0.2f, 32), new Vector3(0, 0.1f, 4.6f), metalMat);

        // Lights: a dim cold key light from above and coloured point lights.
        KeyLight(new Vector3(60, 30, 0), new Color(0.55f, 0.6f, 0.75f), 0.45f);
        PointLight("Screen light", new Vector3(0, 2.4f, 6.8f), new Color(0.3f, 0.85f, 1f), 2.2f, 9f);
        PointLight("Warm lamp", new Vector3(-3.5f, 3.4f, 1.0f), new Color(1f, 0.65f, 0.3f), 2.0f, 9f);
        PointLight("Tube light", new Vector3(0, 2.5f, 4.6f), new Color(0.4f, 1f, 0.5f), 1.2f, 4f);
        var glow = new SceneObject("Lamp glow");
        // The same point as the Warm lamp light above and the Lamp sphere below. The light
        // brightens the room, the billboard gives the halo and the sphere is the visible bulb, so
        // all three positions must change together.
        glow.Transform.LocalPosition = new Vector3(-3.5f, 3.4f, 1.0f);
        var bb = glow.AddComponent<Billboard>();
        bb.Color = new Color(1f, 0.55f, 0.25f, 0.55f);
        bb.Size = new Vector2(0.9f, 0.9f);
        MeshPart(room, "Lamp", Primitives.Sphere(0.12f, 12, 8), new Vector3(-3.5f, 3.4f, 1.0f), lampMat);

        // A floor vent streaming sparks.
        Box(room, "Vent", new Vector3(2.6f, 0.02f, 0.2f), new Vector3(0.8f, 0.04f, 0.8f), new Material(new Color(0.1f, 0.1f, 0.11f), grid, "Vent grille") { TextureScale = new Vector2(2, 2) });
        var vent = new SceneObject("Sparks");
        // Starts the sparks 0.02 above the grille, whose top is at y 0.04.
        vent.Transform.LocalPosition = new Vector3(2.6f, 0.06f, 0.2f);
        // Tips the emitter's forward axis from level to straight up, so that the sparks rise from
        // the floor.
        vent.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var sparks = vent.AddComponent<ParticleEmitter>();
        // At 70 a second living 1.6 seconds, about 112 sparks exist at once, well under the cap of
        // 300. Raising Rate or Lifetime until their product passes the cap would start to limit
        // the stream.
        sparks.Rate = 70;
        sparks.MaxParticles = 300;
        sparks.Lifetime = 1.6f;
        // A spark sent straight up at 3.2 against a pull of 3.5 peaks after about 0.9 seconds,
        // some 1.46 above the vent. It is still about 0.64 above it when its life ends, so sparks
        // fade out in the air and do not sink through the floor.
        sparks.Speed = 3.2f;
        sparks.Spread = 14;
        sparks.Gravity = new Vector3(0, -3.5f, 0);
        sparks.StartColor = new Color(1f, 0.75f, 0.3f, 1f);
        // Alpha runs down to 0 here, so sparks fade out instead of vanishing at the end of their
        // life.
        sparks.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        sparks.StartSize = 0.16f;
        sparks.EndSize = 0.04f;

        // Hazard marking on the floor in front of the tube.
        var hazard = new SceneObject("Hazard marking");
        hazard.Transform.LocalPosition = new Vector3(0, 0.0f, 2.9f);
        // Turned a quarter about X so that the marking lies flat on the floor instead of standing
        // upright.
        hazard.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var decal = hazard.AddComponent<Decal>();
        decal.Texture = HazardStripes();
        decal.Size = new Vector2(2.4f, 0.5f);
        decal.Color = new Color(1, 1, 1, 0.85f);

        var sign = new SceneObject("Sign");
        // Hangs 0.1 in front of the back wall's face at z 8 and above the screen frame, whose top
        // edge is at y 3.25.
        sign.Transform.LocalPosition = new Vector3(0, 3.5f, 7.9f);
        var label = sign.AddComponent<TextLabel>();
        label.Text = "NESTBREAKER  //  RESEARCH BAY 7";
        label.Size = 0.32f;
        label.Color = new Color(0.55f, 0.95f, 1f);

        MainCamera(new Vector3(-0.6f, 1.75f, -5.8f), new Vector3(0.2f, 1.35f, 4f), 62f, 0.7f, 0.9f);
    }

    /// <summary>
    /// Returns the new object so that callers can turn it afterwards, as the two crates do.
    /// </summary>
    static SceneObject Box(SceneObject parent, string name, Vector3 pos, Vector3 size, Material mat) =>
        MeshPart(parent, name, Primitives.Box(size), pos, mat);

    /// <summary>
    /// Paints the warning pattern pixel by pixel: diagonal bands of yellow and near-black between
    /// two dark borders, slightly see-through throughout.
    /// </summary>
    static Texture HazardStripes()
    {
        // Clamp keeps filtering at one edge from blending in pixels of the opposite edge.
        var t = new Texture(256, 64, "Hazard stripes") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 256; x++)
            {
                // x + y is constant along a diagonal, and the integer division cuts it into bands
                // 24 pixels wide. At y 10, x 0 gives 10 / 24 = 0, yellow, and x 20 gives 30 / 24 =
                // 1, dark.
                bool stripe = ((x + y) / 24) % 2 == 0;
                // Rows 0 to 3 and 60 to 63 form the borders; the edge test comes first below, so
                // it overrides the bands.
                bool edge = y < 4 || y >= 60;
                t.SetPixel(x, y, edge ? new Color(0.1f, 0.1f, 0.1f, 0.9f) : stripe ? new Color(0.95f, 0.75f, 0.1f, 0.9f) : new Color(0.08f, 0.08f, 0.08f, 0.9f));
            }
        // Called once after the loops, so the finished pixels are handed over together rather than
        // after each SetPixel.
        t.Apply();
        return t;
    }
}
