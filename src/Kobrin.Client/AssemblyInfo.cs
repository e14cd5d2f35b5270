namespace Kobrin.Client;
