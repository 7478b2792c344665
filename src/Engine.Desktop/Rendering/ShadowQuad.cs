using System.Numerics;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>Four corners of a shadow on the ground, going round.</summary>
public readonly record struct ShadowQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D);
