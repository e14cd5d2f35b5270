global using Microsoft.Extensions.DependencyInjection;
global using Kobrin.Testing;
