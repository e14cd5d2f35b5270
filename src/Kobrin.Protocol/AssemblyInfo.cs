namespace Kobrin.Protocol;
