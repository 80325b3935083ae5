using System.Numerics;

namespace Game.View;

/// <summary>Builds a button block: the block, its label, its collider and its animator with the "Shown" and "Pressing" states.</summary>
public static class ButtonBlockFactory
{
    /// <param name="faceSize">The face text's size; three tenths of the block's height when null.</param>
    public static ButtonBlock Create(Scene scene, Transform parent, string name, Vector3 position, Vector3 size, Color colour, string faceText, string? caption, float? faceSize = null) =>
        Create<ButtonBlock>(scene, parent, name, position, size, colour, faceText, caption, new ButtonLook { FaceTextSize = faceSize });

    /// <summary>A button block of the screen's own kind, turned, lettered and coloured as <paramref name="look"/> says.</summary>
    public static T Create<T>(Scene scene, Transform parent, string name, Vector3 position, Vector3 size, Color colour, string faceText, string? caption, ButtonLook look)
        where T : ButtonBlock, new()
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(look);
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = look.Rotation;
        // The body carries everything that grows in and sinks: block, face text, caption and collider.
        var body = scene.CreateObject("Body", root.Transform);
        body.Transform.LocalScale = Vector3.Zero;
        var block = SceneMeshes.Solid(scene, "Block", body.Transform, SceneMeshes.Cube, ButtonBlockShader.CreateMaterial(colour), Vector3.Zero, size);
        block.AddComponent<BoxCollider>();
        if (faceText.Length > 0)
        {
            SceneMeshes.Label(scene, "Face", body.Transform, faceText, new Vector3(0f, 0f, (-size.Z / 2f) - 0.02f), look.FaceTextSize ?? Math.Min(size.Y * 0.3f, 0.42f), SceneValues.ButtonTextColor);
        }
        if (!string.IsNullOrEmpty(caption))
        {
            // The first line keeps its place under the block; further lines go below it.
            var extraLines = caption.Count(static c => c == '\n');
            var y = (-size.Y / 2f) - 0.28f - (extraLines * SceneValues.LabelSize * TextLayout.LineSpacing / 2f);
            SceneMeshes.Label(scene, "Caption", body.Transform, caption, new Vector3(0f, y, 0f), SceneValues.LabelSize, SceneValues.TextDark);
        }

        var animator = root.AddComponent<Animator>();
        var hidden = animator.AddState("Hidden").WithMotion(() => body.Transform.TweenLocalScale(Vector3.Zero, SceneValues.ButtonHideSeconds).SetEase(Ease.InBack));
        var shown = animator.AddState("Shown").WithMotion(() => body.Transform.TweenLocalScale(Vector3.One, SceneValues.ButtonShowSeconds).SetEase(Ease.OutBack));
        var pressed = animator.AddState("Pressed").WithMotion(() => body.Transform.TweenLocalScale(new Vector3(SceneValues.ButtonPressedScale), SceneValues.ButtonPressSeconds));
        animator.SetDefaultState(hidden);
        animator.AddTransition(hidden, shown).When(ButtonBlock.ShownName, true);
        animator.AddTransition(shown, hidden).When(ButtonBlock.ShownName, false);
        animator.AddTransition(shown, pressed).When(ButtonBlock.PressingName, true);
        animator.AddTransition(pressed, shown).When(ButtonBlock.PressingName, false);
        animator.AddTransition(pressed, hidden).When(ButtonBlock.ShownName, false);

        var button = root.AddComponent<T>();
        button.Animator = animator;
        button.RootView = root;
        button.MeshRenderer = look.DimmedWhenDisabled ? block.GetComponent<MeshRenderer>() : null;
        button.Body = body.Transform;
        button.BlockSize = size;
        return button;
    }
}
