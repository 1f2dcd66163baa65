using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// Dances: each of the nine operations puts one of <see cref="Anim1"/> on the first animator of
/// <see cref="Anim"/>'s object, replacing what plays at once; <see cref="Close"/> puts the
/// vehicle's normal controller back. The last pressed button wins.
/// </summary>
public sealed class Danca : ScriptComponent
{
    public Animator? Anim;
    public AnimationController[] Anim1 = Array.Empty<AnimationController>();
    public AnimationController[] AnimOriginal = Array.Empty<AnimationController>();

    public void danca1() => Play(Anim1[0]);
    public void danca2() => Play(Anim1[1]);
    public void danca3() => Play(Anim1[2]);
    public void danca4() => Play(Anim1[3]);
    public void danca5() => Play(Anim1[4]);
    public void danca6() => Play(Anim1[5]);
    public void danca7() => Play(Anim1[6]);
    public void danca8() => Play(Anim1[7]);
    public void danca9() => Play(Anim1[8]);

    public void Close() => Play(AnimOriginal[0]);

    private void Play(AnimationController controller) => Anim!.SceneObject.GetComponent<Animator>()!.Controller = controller;
}
