namespace Kobrin.Engine;
