using R3;
using Zerin.View;

namespace Game.View;

/// <summary>
/// What the scenery around a field does alike on the puzzle and on the map: the shader's time and colour names, a clock
/// that moves the shader's time on at most once an update interval, a screen-wide material driven in step with the
/// view's own, and the lighter-graphics switch.
/// </summary>
public abstract class OutOfFieldViewBase : BaseBehaviour
{
    public static readonly int TimeId = Shader.PropertyToID("Vector1_E90A761F");
    public static readonly int LightColorId = Shader.PropertyToID("Color_AA24657D");
    public static readonly int DarkColorId = Shader.PropertyToID("Color_F7CA2850");

    private float lifeTime;
    private float lastOutFieldUpdatedTime;

    /// <summary>This instance belongs to the lighter graphics, which leave the animated scenery alone.</summary>
    public bool LightweightMode { get; set; }

    /// <summary>
    /// Whether <see cref="LightweightMode"/> follows the lighter-graphics setting as it changes, for scenery that serves
    /// both set-ups; otherwise it stays as the scene set it.
    /// </summary>
    public bool FollowsGraphicSetting { get; set; }

    /// <summary>A screen-wide material that mirrors the scenery's values.</summary>
    public Material? SharedOutFieldMaterial { get; set; }

    public float LifeTime => lifeTime;

    public abstract float OutFieldUpdateInterval { get; }

    /// <summary>The seconds in which the shader's time runs from 0 to 1.</summary>
    protected abstract float TimeCycle { get; }

    /// <summary>The view's own material whose time runs with the screen-wide one.</summary>
    protected abstract Material? TimedMaterial { get; }

    /// <summary>Switches between the two set-ups as the lighter-graphics setting does.</summary>
    public abstract void SetLightweightMode(bool light);

    /// <summary>Advances the shader's time, at most once an update interval.</summary>
    public void UpdateOutOfField()
    {
        if (lifeTime < lastOutFieldUpdatedTime + OutFieldUpdateInterval)
        {
            return;
        }
        lastOutFieldUpdatedTime = lifeTime;
        if (LightweightMode)
        {
            return;
        }
        var phase = lifeTime / TimeCycle;
        TimedMaterial?.SetFloat(TimeId, phase);
        SharedOutFieldMaterial?.SetFloat(TimeId, phase);
    }

    /// <summary>Counts this frame's time into the view's life.</summary>
    protected void AddFrameTime() => lifeTime += Time.DeltaTime;

    /// <summary>Follows the setting for the view's life, where <see cref="FollowsGraphicSetting"/> asks for it.</summary>
    protected void FollowGraphicSetting()
    {
        if (FollowsGraphicSetting)
        {
            FieldEnvironment.OnGraphicLightened.Subscribe(this, static (light, self) => self.SetLightweightMode(light)).AddTo(this);
        }
    }
}
