namespace Kobrin.Engine.Raylib;
