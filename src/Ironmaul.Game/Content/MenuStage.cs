using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>
/// A small lit room for the menus: floor, back wall, a round pedestal with a robot slowly turning on it,
/// and the camera that frames them.
/// </summary>
public static class MenuStage
{
    /// <summary>Builds the room with robot <paramref name="robotIndex"/> on the pedestal; returns the robot.
    /// <paramref name="cameraOffsetX"/> shifts the view sideways so the robot stands off centre.</summary>
    public static SceneObject Build(Scene scene, int robotIndex, Vector3 at, float cameraOffsetX = 0f) =>
        AddRobot(BuildTurntable(scene, at, cameraOffsetX, out _), robotIndex);

    /// <summary>The room and its pedestal's turntable, ready for robots.</summary>
    public static Turntable BuildTurntable(Scene scene, Vector3 at, float cameraOffsetX, out SceneObject room)
    {
        room = scene.CreateObject("Stage");
        var env = SceneEnvironment.Add(room, EnvironmentLooks.Day);
        env.SkyTopColor = Color.FromHex("#1b2a4a");
        env.SkyHorizonColor = Color.FromHex("#2c3e66");
        env.FogColor = Color.FromHex("#2c3e66");
        env.FogDensity = 0f;
        var r = room.Transform;
        Shapes.Box(r, "Floor", at + new Vector3(0f, -0.1f, 0f), new Vector3(30f, 0.2f, 30f), Color.FromHex("#3a4660"), collider: false, shadow: false);
        Shapes.Box(r, "Back Wall", at + new Vector3(0f, 4f, -6f), new Vector3(30f, 8f, 0.3f), Color.FromHex("#3a4a6e"), collider: false, shadow: false);
        Shapes.Shape(r, "Pedestal", MeshKind.Cylinder, at + new Vector3(0f, 0.15f, 0f), new Vector3(2.6f, 0.3f, 2.6f), Color.FromHex("#c9ced8"), collider: false);
        Shapes.Shape(r, "Pedestal Rim", MeshKind.Cylinder, at + new Vector3(0f, 0.31f, 0f), new Vector3(2.2f, 0.04f, 2.2f), Color.FromHex("#ffb238"), collider: false, shadow: false);

        var cam = scene.CreateObject("Menu Camera");
        cam.Tag = GameTags.MainCamera;
        cam.AddComponent<Camera>().FieldOfView = 40f;
        cam.AddComponent<AudioListener>();
        cam.Transform.Position = at + new Vector3(cameraOffsetX, 1.8f, 7.6f);
        cam.Transform.LookAt(at + new Vector3(cameraOffsetX, 1.05f, 0f));

        var table = scene.CreateObject("Turntable");
        table.Transform.Position = at + new Vector3(0f, 0.32f, 0f);
        return table.AddComponent<Turntable>();
    }

    /// <summary>Puts robot <paramref name="robotIndex"/> on the turntable, facing the camera.</summary>
    public static SceneObject AddRobot(Turntable table, int robotIndex)
    {
        var robot = Robots.BuildDisplay(table.Owner.Scene, robotIndex, table.Transform.Position, 0f);
        robot.Transform.SetParent(table.Transform, true);
        return robot;
    }
}
