namespace CityPatrol.Engine.Animation;

/// <summary>One named boolean of an <see cref="Animator"/>; serializable so template copies get their own.</summary>
[Serializable]
internal sealed class AnimatorParameter
{
    public string Name = "";
    public bool Value;
}
