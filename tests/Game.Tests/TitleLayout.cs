using System.Numerics;
using Game.View;

namespace Game.Tests;

/// <summary>Where the title's pieces appear in a window of the design size, seen through the title camera.</summary>
public static class TitleLayout
{
    public const int Width = SceneValues.DesignWidth;
    public const int Height = SceneValues.DesignHeight;

    public static Vector2 StartButton => Project(SceneValues.StartButtonPosition);

    public static Vector2 SettingButton => Project(SceneValues.SettingButtonPosition);

    public static Vector2 InfoButton => Project(SceneValues.InfoButtonPosition);

    /// <summary>The middle of a settings member's face (0 vibration, 1 music, 2 effects, 3 graphics, 4 marks), where its lamp is.</summary>
    public static Vector2 SettingsMemberFace(int index) =>
        Project(new Vector3(SceneValues.SettingsMemberX(index, SceneValues.SettingsMemberCount), SceneValues.GroupRowY, -SceneValues.MemberButtonSize.Z / 2f));

    /// <summary>A point on a settings member's lamp below its centred "ON" or "OFF", where the lamp's own colour shows.</summary>
    public static Vector2 SettingsMemberLamp(int index) =>
        Project(new Vector3(SceneValues.SettingsMemberX(index, SceneValues.SettingsMemberCount), SceneValues.GroupRowY - 0.16f, -SceneValues.MemberButtonSize.Z / 2f));

    /// <summary>Window pixels from the top-left corner of a point on the title board.</summary>
    public static Vector2 Project(Vector3 world)
    {
        var scene = new Scene("Layout");
        var obj = scene.CreateObject("Camera");
        obj.Transform.Position = SceneValues.TitleCameraPosition;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = SceneValues.TitleFieldOfView;
        return WindowProjection.Project(camera, world, Width, Height);
    }
}
