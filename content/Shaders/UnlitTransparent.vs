#version 330
#include "UnlitVertex.glsl"
