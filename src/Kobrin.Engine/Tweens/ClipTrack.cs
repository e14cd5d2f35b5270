/*
 * One timed change within a clip; AnimationClip checks its times before storing it.
 */
namespace Kobrin.Engine;

internal readonly record struct ClipTrack(TweenProperty Property, Vector4 From, Vector4 To, double Start, double Duration, Ease Ease);
