/*
 * Names the easing curves, loop styles and rotation modes that configure a tween.
 */
namespace Dashblade.Engine.Tweening;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutExpo, InExpo, InOutExpo, InSine, OutSine, InOutSine, OutBack, OutCubic, InCubic }
public enum LoopType { Restart, Yoyo, Incremental }
public enum RotateMode { Fast, FastBeyond360 }
