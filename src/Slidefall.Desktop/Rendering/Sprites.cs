/*
 * Draws a small icon immediately with raylib shape calls, chosen by an exact, case-sensitive name,
 * and keeps no state between calls. Draw reduces the rectangle to a centre, a radius and a stroke
 * width, and shapes are then given as offsets in radii from the centre, y down, so they scale with
 * the rectangle. Line and Star turn such offsets into pixels for the stroked icons and the star.
 */
using System.Numerics;
using Raylib_cs;

namespace Slidefall.Desktop;

/// <summary>Small pictures drawn in code by name, filling a rectangle in window pixels.</summary>
public static class Sprites
{
    /// <summary>
    /// Draw never reads this list, so a new sprite needs both an entry here and a case there.
    /// </summary>
    public static readonly string[] names = { "circle", "ring", "star", "check", "cross", "arrow", "heart" };

    /// <summary>False when there is no sprite of that name.</summary>
    public static bool Draw(string name, Rectangle r, Color color)
    {
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        // The shorter side decides: a 40 by 20 rectangle gives radius 10 and stroke 2.2, leaving
        // 10 pixels free left and right.
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        float stroke = MathF.Max(1f, radius * 0.22f);
        switch (name)
        {
            case "circle":
                Raylib.DrawCircleV(center, radius, color);
                return true;
            case "ring":
                // The stroke grows inwards, so the outer edge stays at the radius.
                Raylib.DrawRing(center, radius - stroke, radius, 0f, 360f, 48, color);
                return true;
            case "star":
                Star(center, radius, color);
                return true;
            case "check":
                Line(center, radius, new Vector2(-0.7f, 0.05f), new Vector2(-0.2f, 0.55f), stroke, color);
                Line(center, radius, new Vector2(-0.2f, 0.55f), new Vector2(0.75f, -0.5f), stroke, color);
                return true;
            case "cross":
                Line(center, radius, new Vector2(-0.65f, -0.65f), new Vector2(0.65f, 0.65f), stroke, color);
                Line(center, radius, new Vector2(-0.65f, 0.65f), new Vector2(0.65f, -0.65f), stroke, color);
                return true;
            case "arrow":
                Line(center, radius, new Vector2(0f, 0.8f), new Vector2(0f, -0.3f), stroke, color);
                // The shaft stops at -0.3, inside the head whose base lies at -0.2, so no gap
                // shows. Corners run counter-clockwise on screen, or raylib would cull the
                // triangle.
                Raylib.DrawTriangle(
                    center + new Vector2(0f, -0.9f) * radius,
                    center + new Vector2(-0.6f, -0.2f) * radius,
                    center + new Vector2(0.6f, -0.2f) * radius, color);
                return true;
            case "heart":
                Raylib.DrawCircleV(center + new Vector2(-0.45f, -0.3f) * radius, radius * 0.5f, color);
                Raylib.DrawCircleV(center + new Vector2(0.45f, -0.3f) * radius, radius * 0.5f, color);
                Raylib.DrawTriangle(
                    center + new Vector2(-0.92f, -0.12f) * radius,
                    center + new Vector2(0f, 0.9f) * radius,
                    center + new Vector2(0.92f, -0.12f) * radius, color);
                return true;
            default:
                return false;
        }
    }

    static void Line(Vector2 center, float radius, Vector2 from, Vector2 to, float stroke, Color color)
    {
        // DrawLineEx cuts its ends square; the two discs round them and fill the check's elbow.
        Raylib.DrawLineEx(center + from * radius, center + to * radius, stroke, color);
        Raylib.DrawCircleV(center + from * radius, stroke * 0.5f, color);
        Raylib.DrawCircleV(center + to * radius, stroke * 0.5f, color);
    }

    // Five points, drawn as triangles from the centre; screen y points down.
    static void Star(Vector2 center, float radius, Color color)
    {
        float inner = radius * 0.45f;
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees: even i runs from tip to notch, odd i from
            // notch to tip.
            float a0 = -MathF.PI / 2f + i * MathF.PI / 5f;
            float a1 = a0 + MathF.PI / 5f;
            float r0 = i % 2 == 0 ? radius : inner;
            float r1 = i % 2 == 0 ? inner : radius;
            var p0 = center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            // raylib wants counter-clockwise order on screen.
            Raylib.DrawTriangle(center, p1, p0, color);
        }
    }
}
